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
      Kestrin.Realtime admin ban ID | unban ID | bans | reports   moderation (admin --help)
      Kestrin.Realtime --version                               the version and the commit of this build

    Settings, later ones winning: appsettings.json beside the program; the environment file /etc/kestrin/realtime.env
    (or the file KESTRIN_ENV_FILE names) of KESTRIN_REALTIME_<Name>=value lines; KESTRIN_REALTIME_<Name> environment
    variables; --Name value. A relative DataFolder is taken from the program's folder. The admin command reads the same.
      TicketSecret, TicketClockSkew, RedisConnection, RedisKeyPrefix, DataFolder, ListenAddress, PublicHost, LoadBalancerHost, LoadBalancerPort,
      BossPort, ChatPort, ManagementPort, ManagementAddress, BossServerCount, ChatServerCount, MatchWaitTime, RaidSeconds, RaidTick,
      BossHitPoints:<BossName>, BossSkillSeconds:<i>, RaidClockThreads, BotAttackInterval, BotDamageMinFraction, ChatWriteWindow, …

    Exit codes: 0 stopped on request; 2 bad command line; 3 a setting is wrong (the message names it); 4 a port is in
    use or needs a privilege; 5 Redis did not answer; 1 any other error.
    """;

if (args.Length == 0 || args[0] is "-h" or "--help" or "-?" or "help")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? RealtimeSettingException.CommandLineExitCode : 0;
}
if (args[0] == "--version")
{
    Console.WriteLine(ProgramInfo.Describe());
    return 0;
}

string role = args[0].ToLowerInvariant();
if (role == "admin") return ModerationCommandLine.Run(args[1..], Console.Out, Console.Error);
if (role is not ("lb" or "boss" or "chat" or "all"))
{
    Console.Error.WriteLine($"Kestrin.Realtime: unknown role \"{args[0]}\" (lb, boss, chat, all or admin; see --help)");
    return RealtimeSettingException.CommandLineExitCode;
}

// Raid seconds and chat lines are due on time: full collections run in the background rather than stopping every thread,
// unless memory runs short. (The embedded servers run under the game's own settings.)
System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

IHost host = null;
try
{
    host = RealtimeApp.BuildStandalone(role, args.Skip(1).ToArray());
    await host.StartAsync();
}
catch (Exception e)
{
    // One line a service manager's log shows as it is, and an exit code that says what kind of fault it was.
    (int code, string line) = StartupFailure.Describe(e);
    Console.Error.WriteLine($"Kestrin.Realtime: cannot start: {line}");
    host?.Dispose();
    return code;
}
using (host)
{
    // Ctrl+C and SIGTERM stop the host, which drains running raids first (see RealtimeService).
    await host.WaitForShutdownAsync();
}
return 0;
