/*
 * Passes the realtime client's calls on to the raid's attack system and the popup manager, holding
 * no state itself. The input gate, boss hit points and player slots are static there, so they work
 * without an attack system instance; the other raid members then do nothing, or read as false or
 * null.
 */
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Raid;

/// <summary>What the raid scene offers the realtime client: its attack system, raid boss and popups.</summary>
public sealed class RaidHooks : IOnlineRaidHooks
{
    /// <summary>
    /// Looked up on every use, so a replaced or missing instance is noticed.
    /// </summary>
    private static OnlineBossAttackSystem Raid => OnlineBossAttackSystem.instance;

    public bool isInGame
    {
        get => Raid?.isInGame ?? false;
        set { var raid = Raid; if (raid != null) raid.isInGame = value; }
    }

    public bool canGetMouseInput
    {
        get => OnlineBossAttackSystem.canGetMouseInput;
        set => OnlineBossAttackSystem.canGetMouseInput = value;
    }

    public double bossHp
    {
        get => OnlineBossAttackSystem.bossHp;
        set => OnlineBossAttackSystem.bossHp = value;
    }

    public string leftTime
    {
        get => Raid?.leftTime;
        // Set on the receive thread: the local keeps the null check and the write on one instance.
        set { var raid = Raid; if (raid != null) raid.leftTime = value; }
    }

    public void SettingPlayerData(int index, int playerSkin, int playerLevel, string playerName) =>
        OnlineBossAttackSystem.SettingPlayerData(index, playerSkin, playerLevel, playerName);

    public void HidePopupAll() => PopupManager.instance?.HidePopupAll();
    public void InitGame() => Raid?.InitGame();
    public void InitHp() => Raid?.InitHp();
    /// <summary>
    /// Runs from a queue, so the raid may have ended since; no time is shown then.
    /// </summary>
    public void SetTime() { if (Raid is { isInGame: true } raid) raid.SetTime(); }
    public void OnBossSkill() => Raid?.OnBossSkill();
    public void CallDeadAnimation() => Raid?.CallBossDead();
    public void CallAttackAnimation() => Raid?.CallBossAttack();
    public void StopTiming() => Raid?.StopTiming();
    public void StartAttack(string playerName, double leftHp) => Raid?.StartAttack(playerName, leftHp);
    public void OwnAttackCounted(double leftHp, int count) => Raid?.OwnAttackCounted(leftHp, count);
}
