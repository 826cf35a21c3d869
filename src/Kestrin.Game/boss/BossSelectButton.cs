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

    /// <summary>The boss's authored values (the same table its template is built from).</summary>
    public BossStats bossValues;

    public Text nameText, hpText, attackText;

    private int _shownLevel = -1;

    protected override void OnEnable()
    {
        isSelected = false;
        _shownLevel = -1;
    }

    protected override void Update()
    {
        int level = BossLevelSelecter.level;
        if (level == _shownLevel || bossValues == null) return;
        _shownLevel = level;
        nameText?.GetComponent<Localize>()?.SetTerm(bossObject?.Name);
        var values = bossValues.MaxHp;
        hpText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", ToStringWithUnit.GetValueWithUnit2(values[Math.Clamp(level, 0, values.Length - 1)]), false);
        var attacks = bossValues.Attacks;
        attackText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", attacks[Math.Clamp(level, 0, attacks.Length - 1)].ToString(), false);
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
