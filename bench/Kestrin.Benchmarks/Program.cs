using BenchmarkDotNet.Running;
using Kestrin.Benchmarks;

// Full run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*' --job short
// A loop for a sampling profiler: ... -- profile frame|scrolling|walk|flyup|field|grid SECONDS
// Quick look (no BenchmarkDotNet): dotnet run -c Release --project bench/Kestrin.Benchmarks -- quick
// Quick look at the field's fly-up frame, naming the types allocated: ... -- quick-field
// Quick look at the achievement popup and the comics: ... -- quick-style
// Quick look at the boss and raid frames, and 20 fights and raids in a row: ... -- quick-boss
// Quick look at the main scene with the network reachable (the realtime client running): ... -- quick-main
// Quick look at the online screens (ranking, mailbox, chat, frames with requests in flight): ... -- quick-online
Kestrin.Bench.MachineFacts.PrintNowAndAtExit();
if (args.Length > 2 && args[0] == "profile")
{
    ProfileLoop.Run(args[1], double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}
Action quick = args.Length == 0 ? null : args[0] switch
{
    "quick" => QuickCheck.Run,
    "quick-field" => FieldBenchmarks.Quick,
    "quick-style" => StyleBenchmarks.Quick,
    "quick-online" => OnlineScreensBenchmarks.Quick,
    "quick-power" => PowerScreensBenchmarks.Quick,
    "quick-boss" => BossBenchmarks.Quick,
    "quick-main" => MainSceneAllocations.Quick,
    _ => null,
};
if (quick != null)
{
    quick();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(SyntheticSceneBenchmarks).Assembly).Run(args);
