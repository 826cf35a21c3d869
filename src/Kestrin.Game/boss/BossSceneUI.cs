using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Boss;

/// <summary>The boss's hit points, name and attacks left, on "BossCanvas"; both boss scenes use it.</summary>
public class BossSceneUI : Component
{
    public const string CanvasName = "BossCanvas";

    /// <summary>The bar's fill, scaled along x by the share of hit points left.</summary>
    public GameObject innerBar;
    public Text hpText;
    public Text nameText;
    public Text attackCount;

    public double maxHp;
    public double hp;

    /// <summary>The read-outs' holder, hidden until a boss gives its hit points.</summary>
    public GameObject content;

    // The text is rebuilt only when a value changes, so the per-frame read-out allocates nothing.
    private double _shownHp = double.NaN, _shownMax = double.NaN;

    /// <summary>Sets both the maximum and the current hit points.</summary>
    public void SetHp(double maxHp)
    {
        this.maxHp = maxHp;
        hp = maxHp;
        content?.SetActive(true);
        SetBar(1f);
    }

    public void SetName(string term) => nameText?.GetComponent<Localize>()?.SetTerm(term);

    public void SetCount(int count)
    {
        // Every hit sets the count; the line is only rebuilt when the number shown changes.
        var line = attackCount?.GetComponent<LocalizationParamsManager>();
        if (line == null || (ReferenceEquals(line, _countLine) && count == _shownCount)) return;
        _countLine = line;
        _shownCount = count;
        line.SetParameterValue("count", count.ToString(), false);
    }

    private LocalizationParamsManager _countLine;
    private int _shownCount;

    /// <summary>Lowers the shown hit points (never below 0) and sets the bar in whole percents.</summary>
    public void Damage(double damage)
    {
        hp = hp < damage ? 0 : hp - damage;
        SetBar(BarRatio(hp, maxHp));
    }

    /// <summary>The bar's share for hit points left: whole percents, rounded down.</summary>
    public static float BarRatio(double hp, double maxHp)
    {
        if (maxHp <= 0) return 0;
        return (float)(Math.Floor(hp * 100 / maxHp) / 100);
    }

    public void SetBar(float ratio)
    {
        if (innerBar == null) return;
        innerBar.transform.KillTweens();
        innerBar.transform.ScaleTo(new Vector3(ratio, 1, 1), 0.5f, Ease.OutQuart);
    }

    protected override void Update()
    {
        if (hpText == null || (hp == _shownHp && maxHp == _shownMax)) return;
        _shownHp = hp;
        _shownMax = maxHp;
        hpText.text = ToStringWithUnit.GetValueWithUnit2(hp) + " / " + ToStringWithUnit.GetValueWithUnit2(maxHp);
    }
}
