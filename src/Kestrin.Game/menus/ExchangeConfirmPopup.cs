/*
 * Trades cristal for gold, the gold being the saved best score times a multiplier. Both numbers
 * arrive as text arguments, which TryRead parses once for the question and again for the purchase.
 * Buy and Cancel both close the popup.
 */
using System.Globalization;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>Confirms an exchange; its arguments are the cristal price and the best-score multiplier.</summary>
public class ExchangeConfirmPopup : PopupObjectParent
{
    /// <summary>The question (term "ExchangeConfirm" with the parameters "cost" and "gold"); optional.</summary>
    public Text questionText;

    public override void PopupStart()
    {
        base.PopupStart();
        if (questionText == null || !TryRead(out int cost, out int multiplier)) return;
        var parameters = questionText.GetComponent<LocalizationParamsManager>();
        if (parameters == null) return;
        double gold = (SaveManager.PlayerData?.realHighscore ?? 0d) * multiplier;
        parameters.SetParameterValue("cost", cost.ToString(CultureInfo.InvariantCulture), false);
        parameters.SetParameterValue("gold", ToStringWithUnit.GetValueWithUnit(gold), false);
    }

    /// <summary>The buy button: trades if the cristal still suffices, then closes.</summary>
    public void Buy()
    {
        var save = SaveManager.PlayerData;
        // Checked against the balance at the time of the press; a negative cost is refused because
        // subtracting it would add cristal. With cost 50, multiplier 3 and best score 1000, 50
        // cristal leave and 3000 gold arrive.
        if (save != null && TryRead(out int cost, out int multiplier) && cost >= 0 && save.cristal >= cost)
        {
            save.cristal = save.cristal - cost;
            save.realMoney = save.realMoney + save.realHighscore * multiplier;
            SaveManager.SaveData();
        }
        PopupManager.instance.HidePopup(objectIndex.confirmPopup, true);
    }

    /// <summary>The cancel button.</summary>
    public void Cancel() => PopupManager.instance.HidePopup(objectIndex.confirmPopup, true);

    /// <summary>
    /// The popup's own arguments win over the manager's. Returns false if fewer than two exist or
    /// either is no integer; cost may already be filled then, so use the values only on true.
    /// </summary>
    private bool TryRead(out int cost, out int multiplier)
    {
        cost = multiplier = 0;
        var args = myArgs ?? PopupManager.instance?.arguments;
        return args != null && args.Length >= 2
               && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out cost)
               && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out multiplier);
    }
}
