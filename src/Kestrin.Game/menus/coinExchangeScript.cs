using System.Globalization;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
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

    private LocalizationParamsManager _parameters;
    private double _shown = double.NaN;

    protected override void Awake() => _parameters = GetComponent<LocalizationParamsManager>();

    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null || _parameters == null) return;
        double quantity = save.realHighscore * multiplier;
        // The caption is rebuilt only when the amount changes, not every frame.
        if (quantity.Equals(_shown)) return;
        _shown = quantity;
        _parameters.SetParameterValue("exchangeQuantity", ToStringWithUnit.GetValueWithUnit(quantity), false);
    }

    /// <summary>The button: asks for confirmation when the cristal suffices.</summary>
    public void Exchange()
    {
        var save = SaveManager.PlayerData;
        if (save == null || save.cristal < cost) return;
        PopupManager.instance.Popup(objectIndex.confirmPopup,
            new[] { cost.ToString(CultureInfo.InvariantCulture), multiplier.ToString(CultureInfo.InvariantCulture) }, true);
    }
}
