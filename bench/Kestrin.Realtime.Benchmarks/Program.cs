using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Kestrin.Realtime.Benchmarks;

// Loopback only, bounded in count and time; each run stops by itself.
// The generator handles each received message on the socket engine's thread that saw it arrive: its arrival times then wait
// for no thread-pool queue of its own thousands of clients, and the lateness it reports is the server's. (Read once, at the
// first socket operation, so it is set before any.)
if (args.FirstOrDefault() is "boss" or "chat") Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
Kestrin.Bench.MachineFacts.PrintNowAndAtExit();
// "--server-cores LIST" (a taskset list) pins the boss server; the positional arguments are the rest.
string serverCores = null;
int coresAt = Array.IndexOf(args, "--server-cores");
if (coresAt >= 0)
{
    if (coresAt + 1 >= args.Length || !System.Text.RegularExpressions.Regex.IsMatch(args[coresAt + 1], @"^[0-9]+([-,][0-9]+)*$"))
    {
        Console.Error.WriteLine("--server-cores needs a list of cores such as 3 or 2,5 or 4-7");
        return 1;
    }
    serverCores = args[coresAt + 1];
    args = [.. args[..coresAt], .. args[(coresAt + 2)..]];
}
switch (args.FirstOrDefault())
{
    case "boss":
        return await BossLoad.RunAsync(Arg(1, 1000), Arg(2, 60), args.Length > 3 && args[3] == "ramp", args.Length > 3 && args[3] == "together", serverCores);
    case "chat":
        return await ChatLoad.RunAsync(Arg(1, 2000), Arg(2, 100), Arg(3, 20), Arg(4, 1));
    case "framing":
        BenchmarkRunner.Run<FramingBenchmarks>(DefaultConfig.Instance.AddJob(Job.ShortRun));
        return 0;
    case "broadcast":
        BenchmarkRunner.Run<BroadcastBenchmarks>(DefaultConfig.Instance.AddJob(Job.MediumRun));
        return 0;
    default:
        Console.WriteLine("usage: boss [rooms=1000] [raidSeconds=60] [ramp|together] [--server-cores LIST] | chat [clients=2000] [linesPerSecond=100] [seconds=20] [servers=1] | framing | broadcast");
        return 1;
}

int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index]) : fallback;
