/*
 * Lets BenchmarkDotNet run this assembly's benchmarks as the command line selects, after calling
 * MachineFacts.
 */
using BenchmarkDotNet.Running;

namespace Kestrin.Save.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        Kestrin.Bench.MachineFacts.PrintNowAndAtExit();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
