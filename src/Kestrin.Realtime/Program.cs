using System.Globalization;
using Kestrin.Realtime;
using Kestrin.Realtime.Hosting;
using Microsoft.Extensions.Hosting;
using Kestrin.Realtime.Moderation;

const string Usage = """
    Kestrin realtime servers.

      Kestrin.Realtime lb    [--Name value …]   load balancer
      Kestrin.Realtime boss  [--Name value …]   boss server(s) (BossServerCount, from BossPort on)
      Kestrin.Realtime chat  [--Name value …]   chat server(s) (ChatServerCount, from ChatPort on)
      Kestrin.Realtime all   [--Name value …]   all three in this process
      Kestrin.Realtime admin ban ID | unban ID | bans | reports [--DataFolder path | --RedisConnection conf]

    Settings (appsettings.json, KESTRIN_REALTIME_<Name> environment variables, or --Name value):
      TicketSecret, TicketClockSkew, RedisConnection, RedisKeyPrefix, DataFolder, ListenAddress, PublicHost, LoadBalancerHost, LoadBalancerPort,
      BossPort, ChatPort, ManagementPort, ManagementAddress, BossServerCount, ChatServerCount, MatchWaitTime, RaidSeconds, RaidTick,
      BossHitPoints:<BossName>, BossSkillSeconds:<i>, RaidClockThreads, BotAttackInterval, BotDamageMinFraction, ChatWriteWindow, …
    """;

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 1 : 0;
}

string role = args[0].ToLowerInvariant();
if (role == "admin") return Admin(args.Skip(1).ToArray());
if (role is not ("lb" or "boss" or "chat" or "all"))
{
    Console.Error.WriteLine($"unknown role \"{args[0]}\"\n\n{Usage}");
    return 1;
}

// Raid seconds and chat lines are due on time: full collections run in the background rather than stopping every thread,
// unless memory runs short. (The embedded servers run under the game's own settings.)
System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

IHost host;
try { host = RealtimeApp.BuildStandalone(role, args.Skip(1).ToArray()); }
catch (Exception e) when (e is InvalidOperationException or FormatException)
{
    Console.Error.WriteLine($"bad settings: {e.Message}");
    return 1;
}
using (host)
{
    try { await host.StartAsync(); }
    catch (Exception e) when (e is System.Net.Sockets.SocketException or FormatException or IOException or InvalidDataException)
    {
        Console.Error.WriteLine($"could not start: {e.Message}");
        return 1;
    }
    // Ctrl+C and SIGTERM stop the host, which drains running raids first (see RealtimeService).
    await host.WaitForShutdownAsync();
}
return 0;

static int Admin(string[] args)
{
    string[] settings = args.SkipWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
    string[] words = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
    RealtimeOptions options = RealtimeConfiguration.Load(settings);
    IModerationStore store;
    // With Redis, the bans and reports of every chat server are there; a ban made here reaches them all at once.
    try
    {
        store = string.IsNullOrWhiteSpace(options.RedisConnection)
            ? new ModerationStore(options.DataFolder)
            : new RedisModerationStore(Kestrin.Realtime.Shared.RealtimeRedis.Connect(options.RedisConnection, options.RedisKeyPrefix), listen: false);
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or StackExchange.Redis.RedisException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    switch (words.Length > 0 ? words[0].ToLowerInvariant() : "")
    {
        case "ban" when words.Length == 2:
            Console.WriteLine(store.Ban(words[1]) ? $"banned {words[1]}" : $"{words[1]} was banned already");
            return 0;
        case "unban" when words.Length == 2:
            Console.WriteLine(store.Unban(words[1]) ? $"unbanned {words[1]}" : $"{words[1]} was not banned");
            return 0;
        case "bans" when words.Length == 1:
            foreach (string id in store.Bans()) Console.WriteLine(id);
            return 0;
        case "reports" when words.Length == 1:
            foreach (ChatReport r in store.Reports())
                Console.WriteLine($"{r.At.ToString("u", CultureInfo.InvariantCulture)}\t{r.Server}\treporter={Printable(r.Reporter)}\treported={Printable(r.ReportedUser)}\t{Printable(r.Content)}");
            return 0;
        default:
            Console.Error.WriteLine("usage: admin ban ID | unban ID | bans | reports [--DataFolder path]");
            return 1;
    }
}

// Reported text comes from players: control characters could drive the operator's terminal.
static string Printable(string text) => new((text ?? "").Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
