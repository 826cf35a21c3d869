/*
 * Boots the raid scene on a headless host and lets a test act as its player. The constructor
 * clears static state, starts the host with itself as the setup, so that Configure creates the
 * client, then writes the player's data and runs the first frames. From there a test either goes
 * through matching with Choose and Until, or skips it with BeginRaid. Much of the raid's state is
 * static, so two of these games must not overlap, and Dispose puts the shared flags back.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Raid;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Realtime;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Raid;

/// <summary>"OnlineBossScene" played headless against real realtime servers on loopback, logged in as one player.</summary>
public sealed class RaidGame : IDisposable, IGameSetup
{
    private readonly TempFolder _folder = new();
    private readonly string _lbHost;
    private readonly int _lbPort;
    private readonly string _secret;

    public RaidGame(string lbHost, int lbPort, string secret, string userId = "raider", int swordLevel = 600, int tickets = 2)
    {
        _lbHost = lbHost;
        _lbPort = lbPort;
        _secret = secret;
        // The save state and the target boss are static, so what an earlier test left must go
        // before the host starts.
        SaveManager.ResetProcessState();
        KestrinClient.targetBossName = null;
        Host = new HeadlessHost(11, _folder.Path);
        Host.Runtime.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Start(this);
        // The data is changed after Start but before the 40 frames below, so those frames already
        // see this player, level and ticket count.
        var data = SaveManager.PlayerData;
        for (int i = 0; i < data.abilityIndex.Length; i++) data.abilityIndex[i] = -1;
        data.onlineId = userId;
        data.swordLevel = swordLevel;
        data.bossEntranceSecond = tickets;
        Host.Step(40);
        // Port 0: no server at all; the client's connection simply fails.
        if (lbPort != 0) PeerLoop.StepUntil(() => Client?.client?.IsOpen == true, "the load balancer connection opened", TimeSpan.FromSeconds(5), this);
    }

    public HeadlessHost Host { get; }
    public KestrinClient Client { get; private set; }

    public string Configure(GameRuntime runtime)
    {
        // The game's normal setup runs first, and the client is added on top with the test's
        // address and tickets signed with the given secret.
        new KestrinGame().Configure(runtime);
        var client = runtime.CreateObject("KestrinClient").AddComponent<KestrinClient>();
        client.loadBalanceIp = _lbHost;
        client.loadBalancePort = _lbPort;
        client.ticketSource = new TestTicketSource(_secret);
        Client = client;
        return OnlineBossSceneDefinition.Name;
    }

    public void Step(int frames) => Host.Step(frames);

    /// <summary>Starts a raid as the boss server would: the slots, then "gameStart2" with the boss's hit points.</summary>
    public void BeginRaid(int boss, double hp, params string[] others)
    {
        Choose(boss);
        // Slot 0 is the own player and the others follow from slot 1: "friend" and "bot7" land in
        // slots 1 and 2, both at level 700.
        OnlineBossAttackSystem.SettingPlayerData(0, -1, Data.swordLevel, Data.onlineId);
        for (int i = 0; i < others.Length; i++) OnlineBossAttackSystem.SettingPlayerData(i + 1, 3, 700, others[i]);
        // The hit points must be in place before InitHp. InitGame and InitHp run on separate
        // frames, as they do when the client handles "gameStart2".
        OnlineBossAttackSystem.bossHp = hp;
        Popups.HidePopupAll();
        Raid.InitGame();
        Host.Step();
        Raid.InitHp();
        Host.Step(40);
    }

    public MainSave Data => SaveManager.PlayerData;
    public OnlineBossAttackSystem Raid => OnlineBossAttackSystem.instance;
    public PopupManager Popups => PopupManager.instance;
    public bool Open(bossSceneIndex index) => Popups.IsOpen((int)index);
    public OnlineBossResult Result => Popups.popupObjects[(int)bossSceneIndex.resultPopup].GetComponent<OnlineBossResult>();

    /// <summary>Chooses raid boss 1 to 4 on the selection popup.</summary>
    public void Choose(int boss)
    {
        Host.Click("OnlineBossSelectButton" + boss);
        Host.Step();
    }

    public void Until(Func<bool> condition, string description, double seconds = 10) =>
        PeerLoop.StepUntil(condition, description, TimeSpan.FromSeconds(seconds), this);

    /// <summary>An own attack: hold a few frames and release in the field.</summary>
    public void Attack()
    {
        Host.Press(540, 700);
        Host.Step(10);
        Host.Release();
        Host.Step();
    }

    public void Dispose()
    {
        // The client quits before the host goes, and each receive thread gets up to 500 ms to end.
        // Connections that were never made are null and are skipped.
        Client?.OnApplicationQuit();
        foreach (var c in new[] { Client?.client, Client?.realClient, Client?.modeClient }) c?.recThread?.Join(500);
        Host.Dispose();
        Host.Runtime.Time.timeScale = 1;
        SaveManager.ResetProcessState();
        AttackSystem.canGetMouseInput = true;
        OnlineBossAttackSystem.canGetMouseInput = false;
        OnlineBossSelectButton.isSelected = false;
        _folder.Dispose();
    }
}
