using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>One line of the jewel screen's effect list: the id-th non-zero total of the current preset.</summary>
public class JewelEffectListItem : ListItemParentScript
{
    public Text myText;

    public override void SetId(int _myId)
    {
        var effect = JewelManager.effectInstance.GetEffect(_myId);
        if (effect == null) { PowerTexts.SetTerm(myText, ""); base.SetId(_myId); return; }
        foreach (var pair in effect)
        {
            double value = JewelManager.GetFloat(effect, pair.Key);
            // A total is written as it stands; the "+" belongs to one jewel's own effects.
            PowerTexts.SetParam(myText, "value", PowerTexts.Decimal(value));
            PowerTexts.SetTerm(myText, "jewel_" + pair.Key);
        }
        base.SetId(_myId);
    }
}
