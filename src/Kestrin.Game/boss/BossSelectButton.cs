using Kestrin.Content;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>A boss on the selection popup: shows its name, hit points and attacks for the difficulty, and starts the fight for a ticket.</summary>
public class BossSelectButton : Component
{
    /// <summary>A boss has been chosen on the popup showing now.</summary>
    public static bool isSelected;

    /// <summary>The boss to create; it carries the boss's <see cref="BossParents"/>.</summary>
    public Prefab bossObject;

    /// <summary>Values a builder may hand instead of the boss's own; without them the boss's authored fields are read.</summary>
    public BossStats bossValues;

    public Text nameText, hpText, attackText;

    private int _shownLevel = -1;

    protected override void OnEnable()
    {
        isSelected = false;
        _shownLevel = -1;
    }

    // The boss's maxHp and canAttackCountMax per difficulty, read once from its template.
    private ulong[] _maxHp;
    private int[] _attacks;

    protected override void Update()
    {
        int level = BossLevelSelecter.level;
        if (level == _shownLevel || !HasValues()) return;
        _shownLevel = level;
        nameText?.GetComponent<Localize>()?.SetTerm(bossObject?.Name);
        if (_maxHp.Length > 0)
            hpText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", ToStringWithUnit.GetValueWithUnit2(_maxHp[Math.Clamp(level, 0, _maxHp.Length - 1)]), false);
        if (_attacks.Length > 0)
            attackText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", _attacks[Math.Clamp(level, 0, _attacks.Length - 1)].ToString(), false);
    }

    private bool HasValues()
    {
        if (bossValues != null)
        {
            _maxHp = bossValues.MaxHp;
            _attacks = bossValues.Attacks;
        }
        else if (_maxHp == null && bossObject != null)
        {
            PrefabReader.Read<BossParents>(Runtime, bossObject, boss =>
            {
                _maxHp = (ulong[])(boss.maxHp ?? Array.Empty<ulong>()).Clone();
                _attacks = (int[])(boss.canAttackCountMax ?? Array.Empty<int>()).Clone();
            });
        }
        return _maxHp != null && _attacks != null;
    }

    /// <summary>Spends a ticket and creates the boss under "Boss"; nothing without a ticket or after a choice.</summary>
    public void OnClicked()
    {
        var save = SaveManager.PlayerData;
        if (isSelected || save == null || save.bossEntranceSecond <= 0 || bossObject == null) return;
        save.bossEntranceSecond -= 1;
        SaveManager.SaveData();
        PopupManager.instance?.HidePopup((int)bossSceneIndex.bossSelectPopup, true);
        var holder = Runtime.Scenes.Find("Boss");
        Runtime.Instantiate(bossObject, holder?.transform);
        BossAttackSystem.canGetMouseInput = true;
        isSelected = true;
    }
}
