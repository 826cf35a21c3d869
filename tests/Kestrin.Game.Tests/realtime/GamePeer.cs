/*
 * Runs one complete headless game as a single logged-in player, so that a test can act for the
 * player and read what the game shows. The constructor resets the static game state, starts the
 * host, which builds the scene through Configure, and returns once the load balancer connection is
 * open. After that nothing advances unless Step is called, usually by PeerLoop, while the
 * connections' threads receive in the background. Much of what the members read is static, so two
 * peers in the same load context would overwrite each other.
 */
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Frame;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>
/// One headless game with a realtime client, a chat queue and a recording raid scene, logged in as one player.
/// Public members take and give plain values only, so a peer can also live in its own load context (see <see cref="IsolatedPeer"/>).
/// </summary>
public sealed class GamePeer : IGameSetup, IDisposable
{
    public const string SceneName = "RealtimeTestScene";

    private readonly string _lbHost;
    private readonly int _lbPort;

    /// <summary>
    /// The order matters: the save record, ticket source and hooks must exist before Host.Start,
    /// because the scene built there hands them to the client.
    /// </summary>
    public GamePeer(string lbHost, int lbPort, string userId, string ticketSecret, int swordLevel, int swordSkin)
    {
        _lbHost = lbHost;
        _lbPort = lbPort;
        SaveManager.ResetProcessState();
        SaveManager.PlayerData = new MainSave { onlineId = userId, swordLevel = swordLevel, swordSkin = swordSkin };
        ChattingPopup.ResetProcessState();
        // The target is static and would otherwise carry over from an earlier peer's raid.
        KestrinClient.targetBossName = null;
        Tickets = new TestTicketSource(ticketSecret);
        Host = new HeadlessHost();
        Host.Runtime.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Runtime.DefaultFont = ContentFonts.LoadDefault();
        Hooks = new RecordingRaidHooks(Host.Runtime);
        Host.Start(this);
        // Messages written before the load balancer's connection is open are dropped, as in the game.
        PeerLoop.StepUntil(() => Client?.client?.IsOpen == true, "the load balancer connection opened", this);
    }

    public HeadlessHost Host { get; }
    public KestrinClient Client { get; private set; }
    public ChattingPopup Chat { get; private set; }
    public RecordingRaidHooks Hooks { get; }
    public TestTicketSource Tickets { get; }

    public string Configure(GameRuntime runtime)
    {
        // The builder runs when the scene is loaded, not here, so Client and Chat stay null until
        // then. The address, tickets and hooks are set right after the client is added, before it
        // has run a frame.
        runtime.Scenes.Register(new SceneDefinition(SceneName, (rt, scene) =>
        {
            rt.CreateObject("SequenceRunner").AddComponent<SequenceRunner>();
            var client = rt.CreateObject("KestrinClient").AddComponent<KestrinClient>();
            client.loadBalanceIp = _lbHost;
            client.loadBalancePort = _lbPort;
            client.ticketSource = Tickets;
            client.raidHooks = Hooks;
            Client = client;
            Chat = rt.CreateObject("ChattingPopup").AddComponent<ChattingPopup>();
        }));
        return SceneName;
    }

    public void Step(int frames) => Host.Step(frames);

    public int Frame => Host.Runtime.Time.frameCount;

    public string[] Calls() => Hooks.Calls();

    public string[] SlotsRecorded() => Hooks.Calls();

    public int CallCount(string prefix) => Hooks.Count(prefix);

    /// <summary>
    /// Returns a copy, newest line first, that later frames cannot change; an absent list gives an
    /// empty array.
    /// </summary>
    public string[] ChatLines() => ChattingPopup.chattingMessages?.ToArray() ?? Array.Empty<string>();

    public bool HasLine(string line) => ChattingPopup.chattingMessages?.Contains(line) == true;

    /// <summary>
    /// Before there is a channel the count is null, and null &gt; 0 is false, so this can be polled
    /// from the first frame.
    /// </summary>
    public bool ChatJoined => Client.chattingChannel?.otherUsers.Count > 0;

    public bool IsBanned => ChattingPopup.isBan;

    public string ChatRejectDue => Client.chattingRejectDue;

    public string BossRejectDue => Client.bossRejectDue;

    public bool InGame => Hooks.inGame;

    public bool BossConnectionOpen => Client.modeClient?.socketConnection != null;

    public bool ChatConnectionOpen => Client.realClient?.socketConnection != null;

    public bool LogContains(string fragment) => Host.Runtime.Log.Contains(fragment);

    /// <summary>This player's latest log lines, for a failure message that says what the client saw.</summary>
    public string LogTail(int lines = 20)
    {
        IReadOnlyList<string> recent = Host.Runtime.Log.Recent;
        int from = Math.Max(0, recent.Count - lines);
        var tail = new System.Text.StringBuilder();
        for (int i = from; i < recent.Count; i++) tail.Append("\n    ").Append(recent[i]);
        return tail.ToString();
    }

    /// <summary>
    /// The client holds this same ticket source, so the change reaches tickets made from now on.
    /// Call it before JoinRaid to have the boss server refuse the player.
    /// </summary>
    public void UseForgedTickets() => Tickets.secret = "not-the-cluster-secret";

    public string InputBlockedText() => ChattingPopup.InputBlockedText();

    public void SendChat(string text) => ChattingPopup.SendChatting(text);

    /// <summary>
    /// Sets the static target first, then starts the search for a boss server. It returns before a
    /// room is assigned, so callers step frames until the state they need appears.
    /// </summary>
    public void JoinRaid(string bossName)
    {
        KestrinClient.targetBossName = bossName;
        Client.ConnectedToLoadBalanceForBoss();
    }

    public void Attack(double damage) => Client.BossAttack(damage);

    public void ForceStart() => Client.BossServerRequestForceStart();

    /// <summary>Reports the message of the first display line starting with <paramref name="linePrefix"/>; false when there is none.</summary>
    public bool Report(string linePrefix)
    {
        List<string> lines = ChattingPopup.chattingMessages;
        int index = lines?.FindIndex(l => l.StartsWith(linePrefix, StringComparison.Ordinal)) ?? -1;
        // No list and no match both give -1. A match is the newest message with that prefix, and
        // continuation lines cannot match a name because they begin with spaces. The result is
        // true for the player's own line as well, although nothing is sent then.
        if (index < 0 || !ChattingPopup.GetReportTarget(index, out string user, out string content)) return false;
        ChattingPopup.ConfirmReport(user, content);
        return true;
    }

    public void Dispose()
    {
        // Quitting comes first so that the receive threads can end. Each is given at most 500 ms,
        // and connections that were never opened are skipped; only then is the host taken down.
        Client?.OnApplicationQuit();
        foreach (var c in new[] { Client?.client, Client?.realClient, Client?.modeClient }) c?.recThread?.Join(500);
        Host.Dispose();
    }
}
