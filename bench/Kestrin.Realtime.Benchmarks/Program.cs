using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Kestrin.Realtime;
using Kestrin.Realtime.Benchmarks;
using Kestrin.Realtime.Hosting;

// Loopback only, bounded in count and time; each run stops by itself.
switch (args.FirstOrDefault())
{
    case "boss":
        return await BossLoad.RunAsync(Arg(1, 1000), Arg(2, 60));
    case "chat":
        return await ChatLoad.RunAsync(Arg(1, 2000), Arg(2, 100), Arg(3, 20), Arg(4, 1));
    case "framing":
        BenchmarkRunner.Run<FramingBenchmarks>(DefaultConfig.Instance.AddJob(Job.ShortRun));
        return 0;
    case "broadcast":
        BenchmarkRunner.Run<BroadcastBenchmarks>(DefaultConfig.Instance.AddJob(Job.MediumRun));
        return 0;
    case "host":
        return await HostAsync(args[1], args.Skip(2).ToArray());
    default:
        Console.WriteLine("usage: boss [rooms=1000] [raidSeconds=60] | chat [clients=2000] [linesPerSecond=100] [seconds=20] [servers=1] | framing | broadcast");
        return 1;
}

int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index]) : fallback;

static async Task<int> HostAsync(string role, string[] settings)
{
    RealtimeOptions options = RealtimeConfiguration.Load(settings);
    options.LoadBalancerHost = "";
    options.ListenAddress = "127.0.0.1";
    options.BossPort = 0;
    options.ChatPort = 0;
    await using var host = new RealtimeServers(options, Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
    await host.StartAsync(new RealtimeRoles(false, role == "boss" ? 1 : 0, role == "chat" ? 1 : 0), CancellationToken.None);
    int port = role == "boss" ? host.BossServers[0].Port : host.ChatServers[0].Port;
    Console.WriteLine("PORT " + port);
    // Runs until the generator closes our input.
    await Console.In.ReadToEndAsync();
    return 0;
}
