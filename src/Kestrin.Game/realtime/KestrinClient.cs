using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Timing;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Realtime;

/// <summary>
/// The process-wide owner of the realtime connections (load balancer, chat server, boss server). Message handlers run on
/// the connections' receive threads; everything that touches the scene goes through <see cref="mainThreadFunctions"/>,
/// run one per frame. Survives scene loads; a second copy removes itself.
/// </summary>
public sealed partial class KestrinClient : Component
{
    /// <summary>The line the chat shows once this player has joined the chat room.</summary>
    public const string ConnectedMessage = "Successfuly connected!";

    // ---- settings ----

    /// <summary>Load balancer host.</summary>
    public string loadBalanceIp = "127.0.0.1";

    /// <summary>Load balancer port.</summary>
    public int loadBalancePort = 7000;

    /// <summary>Why no realtime server can be reached (the chat shows it), or null.</summary>
    public string unavailableReason;

    // ---- connections ----

    /// <summary>The load-balancer connection, kept for the whole run.</summary>
    public TCPClient client;

    /// <summary>The chat-server connection.</summary>
    public TCPClient realClient;

    /// <summary>The boss-server connection of the current raid.</summary>
    public TCPClient modeClient;

    /// <summary>The last server list, sorted for the choice.</summary>
    public List<RealtimeServerEntry> chattingServerList;

    /// <summary>The last message written.</summary>
    public string sendPacket;

    // ---- rooms ----

    public ChannelData chattingChannel;
    public ChannelData modeChannel;

    /// <summary>The chat connection's keep-alive routine.</summary>
    public Coroutine chattingSurvive;

    /// <summary>The load-balancer connection's keep-alive routine.</summary>
    public Coroutine loadBalanceSurvive;

    /// <summary>Connections to close on the main thread, one per frame.</summary>
    public Queue<TCPClient> destroyClients;

    // ---- shared state ----

    public static KestrinClient instance;

    /// <summary>Actions for the main thread, run one per frame in the order posted.</summary>
    public static Queue<Action> mainThreadFunctions;

    /// <summary>Other players' attacks waiting for the main thread: player id → boss hit points after that attack.</summary>
    public static Dictionary<string, double> attackFunctionQueue;

    /// <summary>Set when the boss room starts ("gameStart"); cleared by the matching popup.</summary>
    public static volatile bool isBossStart;

    /// <summary>True when this player hosts the boss room.</summary>
    public static volatile bool isBossHost;

    /// <summary>The chosen online boss's object name, sent in "con".</summary>
    public static string targetBossName;

    // ---- filled by others ----

    /// <summary>The raid scene's side of the raid; null outside a raid scene.</summary>
    public volatile IOnlineRaidHooks raidHooks;

    /// <summary>Where the realtime tickets come from (the game server).</summary>
    public volatile IRealtimeTicketSource ticketSource;

    /// <summary>The "due" of the boss server's last "conReject" ("noTicket" when no ticket could be had); null after a new boss server is chosen.</summary>
    public volatile string bossRejectDue;

    /// <summary>The "due" of the chat server's "conReject", or null.</summary>
    public volatile string chattingRejectDue;

    private readonly List<KeyValuePair<string, double>> _attackDrain = new();
    // The server's report of our own hits (under the attack queue's lock): how many came and the hit points after the last.
    private int _ownHitsCounted;
    private double _ownHitLeftHp;
    private DebugLog _log;
    private Random _botSkins;
    private bool _set;
    private bool _removedOffline;
    private volatile string _bossTicket;
    private volatile string _chatTicket;
    private volatile bool _chatReader;
    private volatile bool _chatJoined;
    private volatile RealtimeServerEntry _pendingChatServer;
    private string _chatTicketAskedFor;
    private bool _chatTicketPending;
    // From "gameStart2" until its three start steps have run on the main thread: the raid is on for the server, but the
    // scene is not yet in the game, so attacks wait and an end waits behind the start.
    private volatile bool _raidStarting;
    private Action _endWon;
    private Action _endLost;

    // ---------- start and frames ----------

    protected override void Start()
    {
        var existing = instance;
        if (existing != null && existing != this && IsAlive(existing) && !existing.IsDestroying && existing.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        // Without a network the object goes at the end of this frame, but the set-up below still runs so callers find
        // an instance; its connection attempt simply fails.
        if (Runtime.Platform.internetReachability == NetworkReachability.NotReachable)
        {
            _removedOffline = true;
            Destroy(gameObject);
        }
        _log = Runtime.Log;
        _botSkins = new Random(Runtime.Random.Range(0, int.MaxValue));
        destroyClients = new Queue<TCPClient>();
        mainThreadFunctions = new Queue<Action>();
        attackFunctionQueue = new Dictionary<string, double>(StringComparer.Ordinal);
        isBossStart = false;
        isBossHost = false;
        instance = this;
        _set = true;
        Runtime.ApplicationQuitting += OnApplicationQuit;

        var lb = new TCPClient(loadBalanceIp, loadBalancePort, LoadBalancerGetMessage, _log);
        lb.OnInitialized.Add(ConnectedToLoadBalanceForChatting);
        client = lb;
        lb.Connect();
        StartRoutine(LoadBalancerSurvive(), handle => loadBalanceSurvive = handle);
        if (!_removedOffline) Runtime.Scenes.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (!_set || IsDestroying) return;

        TCPClient closing = null;
        lock (destroyClients)
        {
            if (destroyClients.Count > 0) closing = destroyClients.Dequeue();
        }
        closing?.Disconnect();

        Action action = null;
        lock (mainThreadFunctions)
        {
            if (mainThreadFunctions.Count > 0) action = mainThreadFunctions.Dequeue();
        }
        if (action != null)
        {
            try { action(); }
            catch (Exception e) { _log.LogError($"Realtime main-thread action failed ({e.GetType().Name}: {e.Message})"); }
        }

        DrainAttacks();
        OpenPendingChat();
    }

    protected override void OnDestroy()
    {
        if (_set) Runtime.ApplicationQuitting -= OnApplicationQuit;
        if (instance != this || _removedOffline) return;
        OnApplicationQuit();
    }

    /// <summary>Closes the chat, load-balancer and boss connections that are still enabled; runs when the game quits.</summary>
    public void OnApplicationQuit()
    {
        if (realClient != null && realClient.enable) realClient.Disconnect();
        if (client != null && client.enable) client.Disconnect();
        if (modeClient != null && modeClient.enable) modeClient.Disconnect();
    }

    private void DrainAttacks()
    {
        // Attacks that came with the start are shown once the boss has its hit points.
        if (_raidStarting) return;
        int ownCounted;
        string ownId = OwnId;
        lock (attackFunctionQueue)
        {
            ownCounted = _ownHitsCounted;
            if (attackFunctionQueue.Count == 0 && ownCounted == 0) return;
            // Our own hits go in among the others (ahead of equal reports), so each report's fall is measured from the
            // one the server sent before it.
            if (ownCounted > 0) _attackDrain.Add(new KeyValuePair<string, double>(ownId ?? "", _ownHitLeftHp));
            foreach (KeyValuePair<string, double> pair in attackFunctionQueue) _attackDrain.Add(pair);
            attackFunctionQueue.Clear();
            _ownHitsCounted = 0;
        }
        // Highest hit points first: each attack shows the fall from the one before, so the bar never climbs back.
        for (int i = 1; i < _attackDrain.Count; i++)
        {
            KeyValuePair<string, double> item = _attackDrain[i];
            int j = i - 1;
            while (j >= 0 && _attackDrain[j].Value < item.Value)
            {
                _attackDrain[j + 1] = _attackDrain[j];
                j--;
            }
            _attackDrain[j + 1] = item;
        }
        IOnlineRaidHooks hooks = raidHooks;
        for (int i = 0; i < _attackDrain.Count; i++)
        {
            try
            {
                if (ownCounted > 0 && _attackDrain[i].Key == (ownId ?? "")) hooks?.OwnAttackCounted(_attackDrain[i].Value, ownCounted);
                else hooks?.StartAttack(_attackDrain[i].Key, _attackDrain[i].Value);
            }
            catch (Exception e) { _log.LogError($"Showing an attack failed ({e.GetType().Name}: {e.Message})"); }
        }
        _attackDrain.Clear();
    }

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public static void PostToMainThread(Action action)
    {
        Queue<Action> queue = mainThreadFunctions;
        if (queue == null || action == null) return;
        lock (queue) queue.Enqueue(action);
    }

    // ---------- keep-alive ----------

    private void StartRoutine(IEnumerator routine, Action<Coroutine> onStarted)
    {
        SequenceRunner runner = SequenceRunner.instance;
        if (runner != null && IsAlive(runner) && !runner.IsDestroying && runner.Runtime == Runtime) runner.StartSequence(routine, onStarted);
        else onStarted(StartCoroutine(routine));
    }

    /// <summary>Writes an empty message to the load balancer every second while its connection is enabled.</summary>
    public IEnumerator LoadBalancerSurvive()
    {
        TCPClient connection = client;
        var second = new WaitForSeconds(1f);
        while (connection != null && connection.enable)
        {
            yield return second;
            if (!connection.enable) break;
            connection.Send("");
        }
        loadBalanceSurvive = null;
    }

    /// <summary>Writes an empty message to the chat server every second while its connection is enabled.</summary>
    public IEnumerator RealtimeServerSurvive()
    {
        TCPClient connection = realClient;
        var second = new WaitForSeconds(1f);
        while (connection != null && connection.enable)
        {
            yield return second;
            if (!connection.enable) break;
            connection.Send("");
        }
        if (realClient == connection) chattingSurvive = null;
    }

    // ---------- operations ----------

    /// <summary>Asks the load balancer for a boss server (the matching popup opened); a fresh ticket is fetched first.</summary>
    public void ConnectedToLoadBalanceForBoss()
    {
        string id = OwnId;
        if (string.IsNullOrEmpty(id))
        {
            bossRejectDue = "noTicket";
            _log?.Log("No boss server asked for: not logged in");
            return;
        }
        RequestTicket(id, ticket =>
        {
            if (ticket == null)
            {
                bossRejectDue = "noTicket";
                _log?.Log("No boss server asked for: no realtime ticket");
                return;
            }
            _bossTicket = ticket;
            string ask = RealtimeJson.Message("getServer", w => w.WriteString("serverType", "boss"));
            if (LoadBalancerGone(client)) ReopenLoadBalancer(ask);
            else SendOn(client, ask);
        });
    }

    /// <summary>
    /// True when the load-balancer connection ended (the balancer closes connections that stay silent, and the keep-alive's empty
    /// writes never reach it): its receive thread finished, so nothing sent on it would arrive.
    /// </summary>
    private static bool LoadBalancerGone(TCPClient lb) => lb == null || (!lb.IsOpen && lb.recThread is { IsAlive: false });

    /// <summary>Opens a new load-balancer connection that sends <paramref name="ask"/> once it is open.</summary>
    private void ReopenLoadBalancer(string ask)
    {
        _log?.Log("The load balancer connection had closed; opening a new one");
        var lb = new TCPClient(loadBalanceIp, loadBalancePort, LoadBalancerGetMessage, _log);
        lb.OnInitialized.Add(() => SendOn(lb, ask));
        client = lb;
        lb.Connect();
        StartRoutine(LoadBalancerSurvive(), handle => loadBalanceSurvive = handle);
    }

    /// <summary>Queues the boss connection for closing on the next frame (matching cancelled).</summary>
    public void CancelBossServerConnect()
    {
        TCPClient boss = modeClient;
        if (boss == null || destroyClients == null) return;
        lock (destroyClients) destroyClients.Enqueue(boss);
    }

    /// <summary>Sends an own attack of <paramref name="damage"/> to the boss room.</summary>
    public void BossAttack(double damage)
    {
        string ch = modeChannel?.channelIndex;
        string id = OwnId;
        SendOn(modeClient, RealtimeJson.Message("attack", w =>
        {
            w.WriteString("id", id);
            w.WriteString("damage", DamageText(damage));
            w.WriteString("ch", ch);
        }));
    }

    /// <summary>Asks the boss server to start the room without waiting for more players.</summary>
    public void BossServerRequestForceStart()
    {
        string ch = modeChannel?.channelIndex;
        SendOn(modeClient, RealtimeJson.Message("forceStart", w => w.WriteString("ch", ch)));
    }

    /// <summary>Sends a chat line; nothing without a login or before the chat room is known.</summary>
    public void SendChatting(string msg)
    {
        string id = OwnId;
        if (string.IsNullOrEmpty(id) || _chatReader) return;
        ChannelData room = chattingChannel;
        if (room == null || msg == null) return;
        SendOn(realClient, RealtimeJson.Message("chat", w =>
        {
            w.WriteString("from", id);
            w.WriteString("msg", msg);
            w.WriteString("rId", room.roomId);
            w.WriteString("ch", room.channelIndex);
        }));
    }

    /// <summary>Reports a chat message of <paramref name="userId"/> to the chat server's operators.</summary>
    public void SendChattingReport(string userId, string content)
    {
        SendOn(realClient, RealtimeJson.Message("reportChatUser", w =>
        {
            w.WriteString("user", userId);
            w.WriteString("content", EncodeBase64(content ?? ""));
        }));
    }

    // ---------- main-thread actions ----------

    /// <summary>Starts the boss skill of the raid.</summary>
    public void StartBossSkill() => raidHooks?.OnBossSkill();

    /// <summary>The raid is won: the boss's dead sequence, then the charge stops.</summary>
    public void CallWinAnimation()
    {
        IOnlineRaidHooks hooks = raidHooks;
        if (hooks == null) return;
        hooks.CallDeadAnimation();
        hooks.StopTiming();
    }

    /// <summary>The raid is lost: the boss's attack sequence, then the charge stops.</summary>
    public void CallLoseAnimation()
    {
        IOnlineRaidHooks hooks = raidHooks;
        if (hooks == null) return;
        hooks.CallAttackAnimation();
        hooks.StopTiming();
    }

    // ---------- helpers ----------

    private void RequestTicket(string userId, Action<string> onTicket)
    {
        IRealtimeTicketSource source = ticketSource;
        if (source == null)
        {
            _log?.Log("No realtime ticket source is set");
            onTicket(null);
            return;
        }
        try
        {
            source.GetRealtimeTicket(userId, ticket => onTicket(string.IsNullOrEmpty(ticket) || ticket == "-1" ? null : ticket));
        }
        catch (Exception e)
        {
            _log?.LogError($"Asking for a realtime ticket failed ({e.GetType().Name}: {e.Message})");
            onTicket(null);
        }
    }

    private void SendOn(TCPClient connection, string message)
    {
        if (connection == null) return;
        sendPacket = message;
        connection.Send(message);
    }

    private static string OwnId => SaveManager.PlayerData is { } save ? save.onlineId : null;

    /// <summary>The damage as "attack" carries it: up to 15 significant digits, exponent form for large values.</summary>
    public static string DamageText(double damage) => damage.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>Standard Base64 of the UTF-8 bytes of the text.</summary>
    public static string EncodeBase64(string text) => ObjectArrayCodec.EncodeBase64(text ?? "");

    /// <summary>The UTF-8 text of standard Base64; null when it is not Base64.</summary>
    public static string DecodeBase64(string base64) => ObjectArrayCodec.TryDecodeBase64(base64);

    /// <summary>The text without its first and last characters when it holds a double quote anywhere; otherwise unchanged.</summary>
    public static string RemoveDoubleQuote(string text)
    {
        if (text == null || text.IndexOf('"') < 0) return text;
        return text.Length >= 2 ? text.Substring(1, text.Length - 2) : "";
    }
}
