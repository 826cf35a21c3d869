namespace Kestrin.Game.Menus;

/// <summary>Totals of the equipped jewels' effects by key ("dmg", "cc", "cd", "money", "re", "dmg_boss", "cc_boss", "cd_boss").</summary>
public class JewelEffect
{
    public double GetEffect(string key) => 0;
}
