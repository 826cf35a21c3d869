namespace Kestrin.Game.Realtime;

/// <summary>What the raid scene (its attack system, raid boss and popups) offers the realtime client; the scene fills it on start.</summary>
/// <remarks>
/// The members marked "receive thread" are called from the boss connection's thread and must only change plain fields;
/// every other member is called on the main thread, from the client's queue of main-thread actions.
/// </remarks>
public interface IOnlineRaidHooks
{
    /// <summary>The raid is running (`OnlineBossAttackSystem.instance.isInGame`); read on the receive thread, cleared on the main thread when the raid ends.</summary>
    bool isInGame { get; set; }

    /// <summary>The raid's input gate (`OnlineBossAttackSystem.canGetMouseInput`); cleared on the main thread when the raid ends.</summary>
    bool canGetMouseInput { get; set; }

    /// <summary>The boss hit points given by "gameStart2" (`OnlineBossAttackSystem.bossHp`); receive thread.</summary>
    double bossHp { get; set; }

    /// <summary>The last time text of "leftTime" (`OnlineBossAttackSystem.instance.leftTime`); receive thread.</summary>
    string leftTime { get; set; }

    /// <summary>Stores slot <paramref name="index"/>'s skin, level and name (`OnlineBossAttackSystem.SettingPlayerData`); receive thread.</summary>
    void SettingPlayerData(int index, int playerSkin, int playerLevel, string playerName);

    /// <summary>Closes every popup of the scene (`PopupManager.HidePopupAll`).</summary>
    void HidePopupAll();

    /// <summary>Builds the fight (`OnlineBossAttackSystem.InitGame`).</summary>
    void InitGame();

    /// <summary>Gives the boss its hit points (`OnlineBossAttackSystem.InitHp`).</summary>
    void InitHp();

    /// <summary>Shows the last time text (`OnlineBossAttackSystem.SetTime`).</summary>
    void SetTime();

    /// <summary>Starts the boss skill (`OnlineBossAttackSystem.OnBossSkill`).</summary>
    void OnBossSkill();

    /// <summary>The raid boss's dead sequence (`CallDeadAnimation`).</summary>
    void CallDeadAnimation();

    /// <summary>The raid boss's attack sequence (`CallAttackAnimation`).</summary>
    void CallAttackAnimation();

    /// <summary>Stops the charge and hides the bar (`OnlineBossAttackSystem.StopTiming`).</summary>
    void StopTiming();

    /// <summary>Shows another participant's attack that left the boss at <paramref name="leftHp"/> (`OnlineBossAttackSystem.StartAttack`).</summary>
    void StartAttack(string playerName, double leftHp);

    /// <summary>The server counted <paramref name="count"/> more of our own hits and reported <paramref name="leftHp"/> after the last (`OnlineBossAttackSystem.OwnAttackCounted`).</summary>
    void OwnAttackCounted(double leftHp, int count);
}
