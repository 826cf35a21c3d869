using System.Globalization;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>An exchange button: cristal for gold worth a multiple of the best score, after a confirmation.</summary>
public class coinExchangeScript : Component
{
    /// <summary>Cristal price.</summary>
    public int cost = 10;

    /// <summary>Gold paid as this many best scores.</summary>
    public int multiplier = 1;

    /// <summary>Message terms the button shows when tapped while the trade cannot be made.</summary>
    public const string NeedCrystalsTerm = "ExchangeNeedCrystals", NeedBestScoreTerm = "ExchangeNeedBestScore";

    /// <summary>The button's look while the trade cannot be made (the greyed button picture).</summary>
    public const string UnaffordablePicture = "UI/Button/Inactive";

    private static readonly Color GreyCaption = new(0.78f, 0.78f, 0.8f, 1f);

    private Image _image;
    private Sprite _livePicture, _greyPicture;

    private Text _caption;
    private Color _captionColour;

    private LocalizationParamsManager _parameters;
    private Button _button;
    private double _shown = double.NaN;
    private int _shownState = -1;

    protected override void Awake()
    {
        _parameters = GetComponent<LocalizationParamsManager>();
        // The caption sits on its button; the button greys out while the trade cannot be made.
        _button = GetComponent<Button>() ?? transform.Parent?.gameObject.GetComponent<Button>();
        _image = _button?.targetGraphic as Image;
        _livePicture = _image?.sprite;
        _greyPicture = Runtime.Resources.Load<Sprite>(UnaffordablePicture);
        _caption = GetComponent<Text>();
        if (_caption != null) _captionColour = _caption.color;
    }

    /// <summary>True while the button shows the trade as not possible (greyed).</summary>
    public bool IsShownUnaffordable => _shownState == 0;

    /// <summary>True when the trade can be made now: enough cristal, and a best score that pays some gold.</summary>
    public bool CanTrade(MainSave save) => save != null && save.cristal >= cost && save.realHighscore * multiplier > 0;

    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        int state = CanTrade(save) ? 1 : 0;
        if (state != _shownState && _button != null)
        {
            // Still tappable, so the tap can say why the trade is not possible.
            _shownState = state;
            if (_image != null && _greyPicture != null) _image.sprite = state == 1 ? _livePicture : _greyPicture;
            if (_caption != null) _caption.color = state == 1 ? _captionColour : GreyCaption;
        }
        if (_parameters == null) return;
        double quantity = save.realHighscore * multiplier;
        // The caption is rebuilt only when the amount changes, not every frame.
        if (quantity.Equals(_shown)) return;
        _shown = quantity;
        _parameters.SetParameterValue("exchangeQuantity", ToStringWithUnit.GetValueWithUnit(quantity), false);
    }

    /// <summary>The button: asks for confirmation when the trade can be made, else says why not.</summary>
    public void Exchange()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (!CanTrade(save))
        {
            var why = save.cristal < cost ? NeedCrystalsTerm : NeedBestScoreTerm;
            PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { why }, true);
            return;
        }
        PopupManager.instance.Popup(objectIndex.confirmPopup,
            new[] { cost.ToString(CultureInfo.InvariantCulture), multiplier.ToString(CultureInfo.InvariantCulture) }, true);
    }
}
