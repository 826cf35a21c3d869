using BenchmarkDotNet.Running;

// Full run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*' --job short
// A loop for a sampling profiler: ... -- profile frame|scrolling|walk|flyup|field|grid SECONDS
// Quick look (no BenchmarkDotNet): dotnet run -c Release --project bench/Kestrin.Benchmarks -- quick
// Quick look at the field's fly-up frame, naming the types allocated: ... -- quick-field
// Quick look at the achievement popup and the comics: ... -- quick-style
// Quick look at the boss and raid frames, and 20 fights and raids in a row: ... -- quick-boss
// Quick look at the main scene with the network reachable (the realtime client running): ... -- quick-main
// Quick look at the online screens (ranking, mailbox, chat, frames with requests in flight): ... -- quick-online
if (args.Length > 0 && args[0] == "quick-field")
{
    Kestrin.Benchmarks.FieldBenchmarks.Quick();
    return;
}
if (args.Length > 0 && args[0] == "quick-style")
{
    Kestrin.Benchmarks.StyleBenchmarks.Quick();
    return;
}
if (args.Length > 0 && args[0] == "quick-online")
{
    Kestrin.Benchmarks.OnlineScreensBenchmarks.Quick();
    return;
}
if (args.Length > 0 && args[0] == "quick-power")
{
    Kestrin.Benchmarks.PowerScreensBenchmarks.Quick();
    return;
}
if (args.Length > 0 && args[0] == "quick-boss")
{
    Kestrin.Benchmarks.BossBenchmarks.Quick();
    return;
}
if (args.Length > 0 && args[0] == "quick-main")
{
    Kestrin.Benchmarks.MainSceneAllocations.Quick();
    return;
}
if (args.Length > 2 && args[0] == "profile")
{
    Kestrin.Benchmarks.ProfileLoop.Run(args[1], double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args.Length > 0 && args[0] == "quick")
{
    Kestrin.Benchmarks.QuickCheck.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Kestrin.Benchmarks.FrameBenchmarks).Assembly).Run(args);
