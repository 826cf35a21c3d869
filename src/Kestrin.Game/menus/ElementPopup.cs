/*
 * Shows each element's level and bonus from the save record and holds the field's mouse input
 * while the screen is up. PopupStart blocks input and fills the texts, and PopupDestoryed gives
 * input back; Popup and HidePopup set the same flag and pair an entry on the escape stack.
 */
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The element screen: five elements with their level, bonus and the price of the next level.</summary>
public class ElementPopup : PopupObjectParent
{
    /// <summary>One text per element with the parameters "level" and "value".</summary>
    public Text[] elementTexts = Array.Empty<Text>();
    public ElementButton[] elementButtons = Array.Empty<ElementButton>();

    public void Popup()
    {
        AttackSystem.canGetMouseInput = false;
        PopupEscapeStack.Open(objectIndex.elementPopup);
    }

    public void HidePopup()
    {
        AttackSystem.canGetMouseInput = true;
        PopupEscapeStack.Close(objectIndex.elementPopup);
    }

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        var save = SaveManager.PlayerData;
        if (save == null) return;
        // Stops at the shorter of the texts and the saved ranks, so neither array is overrun.
        for (int i = 0; i < elementTexts.Length && i < save.elementRank.Length; i++)
        {
            int level = save.elementRank[i];
            // Bonus per level, 0 without a saved value; 0.5 at level 4 gives 2.
            double per = save.elementValues != null && i < save.elementValues.Length ? save.elementValues[i] : 0;
            PowerTexts.SetParam(elementTexts[i], "level", level.ToString());
            PowerTexts.SetParam(elementTexts[i], "value", PowerTexts.Decimal(per * level));
            if (i < elementButtons.Length) elementButtons[i]?.CalcPrice();
        }
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
    }
}
