using Kestrin.Content;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Raid;

/// <summary>A raid boss on the selection popup: shows its name, hit points and attacks, and starts the matching (two tickets needed).</summary>
public class OnlineBossSelectButton : Component
{
    public static bool isSelected;

    /// <summary>The raid boss's template; it carries <see cref="OnlineBossParent"/>.</summary>
    public Prefab bossObject;

    /// <summary>Values a builder may hand instead of the raid boss's own; without them its authored fields are read.</summary>
    public RaidStats bossValues;

    public Text nameText, hpText, attackText;

    /// <summary>The raid scene's background while this boss is fought.</summary>
    public Sprite backgroundImage;

    private bool _shown;

    protected override void OnEnable() => isSelected = false;

    protected override void Update()
    {
        if (_shown) return;
        double hp;
        int attacks;
        if (bossValues != null) (hp, attacks) = (bossValues.HitPoints, bossValues.Attacks);
        else
        {
            (double hp, int attacks) read = default;
            if (!PrefabReader.Read<OnlineBossParent>(Runtime, bossObject, boss => read = (boss.maxHp, boss.canAttackCountMax))) return;
            (hp, attacks) = read;
        }
        _shown = true;
        nameText?.GetComponent<Localize>()?.SetTerm(bossObject?.Name);
        hpText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", ToStringWithUnit.GetValueWithUnit2(hp), false);
        attackText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("params", attacks.ToString(), false);
    }

    /// <summary>Starts the matching for this boss; no ticket is spent until the raid begins.</summary>
    public void OnClicked()
    {
        var save = SaveManager.PlayerData;
        if (isSelected || save == null || save.bossEntranceSecond < BossBalance.RaidTicketCost || bossObject == null) return;
        KestrinClient.targetBossName = bossObject.Name;
        PopupManager.instance?.Popup((int)bossSceneIndex.bossMatchingPopup, null, true);
        var raid = OnlineBossAttackSystem.instance;
        if (raid != null) raid.targetBossObject = bossObject;
        Runtime.Scenes.Find("BackgroundImage")?.GetComponent<BackgroundSwap>()?.ChangeTo(backgroundImage);
        isSelected = true;
    }
}
