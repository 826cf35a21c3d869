using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The look of a button priced in crystals: greyed while the player cannot pay, live again once they can. The
/// button stays tappable, so its purchase can say why nothing was bought (<see cref="SayNotEnough"/>).
/// </summary>
public class CrystalPriceButton : Component
{
    /// <summary>The message a tap without enough crystals shows: why, and where crystals come from.</summary>
    public const string NeedCrystalsTerm = "NeedCrystals";

    /// <summary>Crystals the purchase costs now; 0 for a purchase that is not on offer (nothing to grey).</summary>
    public int price;

    /// <summary>The greyed picture of a plain button; a round one is tinted instead.</summary>
    public const string UnaffordablePicture = "UI/Button/Inactive";

    private static readonly Color GreyTint = new(0.55f, 0.55f, 0.6f, 1f), GreyCaption = new(0.78f, 0.78f, 0.8f, 1f);

    private Image _image;
    private Sprite _livePicture, _greyPicture;
    private Text[] _texts = Array.Empty<Text>();
    private Color[] _textColours = Array.Empty<Color>();
    private int _shownState = -1;

    protected override void Awake()
    {
        _image = GetComponent<Button>()?.targetGraphic as Image ?? GetComponent<Image>();
        _livePicture = _image?.sprite;
        // A round button keeps its shape: only the plain ones have a greyed picture of their own.
        bool round = _livePicture != null && _livePicture.rect.size.X == _livePicture.rect.size.Y;
        _greyPicture = round ? null : Runtime.Resources.Load<Sprite>(UnaffordablePicture);
        _texts = gameObject.GetComponentsInChildren<Text>(true).ToArray();
        _textColours = new Color[_texts.Length];
        for (int i = 0; i < _texts.Length; i++) _textColours[i] = _texts[i].color;
    }

    /// <summary>True while the button is shown greyed.</summary>
    public bool IsShownUnaffordable => _shownState == 0;

    /// <summary>True when the record holds the price (or nothing is priced).</summary>
    public bool CanPay(MainSave save) => save != null && (price <= 0 || save.cristal >= price);

    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        int state = CanPay(save) ? 1 : 0;
        if (state == _shownState) return;
        _shownState = state;
        if (_image != null)
        {
            if (_greyPicture != null) _image.sprite = state == 1 ? _livePicture : _greyPicture;
            else _image.color = state == 1 ? Color.White : GreyTint;
        }
        for (int i = 0; i < _texts.Length; i++) _texts[i].color = state == 1 ? _textColours[i] : GreyCaption;
    }

    /// <summary>Tells the player that the crystals do not reach and where more come from; nothing is bought.</summary>
    public static void SayNotEnough() =>
        PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { NeedCrystalsTerm }, true);
}
