/*
 * Polls the player data every frame and rewrites a read-out's text only when its number differs
 * from the one last written.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>The gold and crystal read-outs.</summary>
public class UiScript : Component
{
    public Text moneyIndicator;
    public Text cristalIndicator;

    /// <summary>
    /// NaN is unequal to every number, so the first amount read, even 0, gets written.
    /// </summary>
    private double _shownMoney = double.NaN;
    private int _shownCristal = int.MinValue;

    protected override void Update()
    {
        var data = SaveManager.PlayerData;
        if (data == null) return;
        double money = data.realMoney;
        int cristal = data.cristal;
        // While the text is unassigned the remembered amount stays unchanged, so one assigned
        // later is still filled.
        if (moneyIndicator != null && money != _shownMoney)
        {
            _shownMoney = money;
            moneyIndicator.text = ToStringWithUnit.GetValueWithUnit(money);
        }
        if (cristalIndicator != null && cristal != _shownCristal)
        {
            _shownCristal = cristal;
            cristalIndicator.text = ToStringWithUnit.GetValueWithUnit(cristal);
        }
    }
}
