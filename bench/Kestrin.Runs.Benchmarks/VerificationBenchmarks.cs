using BenchmarkDotNet.Attributes;
using Kestrin.Server.Game;

namespace Kestrin.Runs.Benchmarks;

/// <summary>What one posted recording costs the server: the whole check (decode, ticket, state digest, re-run), and the re-run alone.</summary>
[MemoryDiagnoser]
public class VerificationBenchmarks
{
    private RunVerifier _verifier;
    private string _text;
    private RunRecording _recording;

    [GlobalSetup]
    public void Setup()
    {
        _verifier = new RunVerifier(SampleRuns.Secret, 3600, TimeProvider.System);
        _recording = SampleRuns.Make(_verifier);
        _text = _recording.ToText();
        if (_verifier.Check(_recording.accountId, _text).Refusal != RunRefusal.None) throw new InvalidOperationException("The sample run does not verify.");
    }

    [Benchmark(Description = "check and re-run a posted 30 s run")]
    public RunVerdict Verify() => _verifier.Check(_recording.accountId, _text);

    [Benchmark(Description = "re-run only")]
    public RunOutcome Rerun() => RunRules.Rerun(_recording);
}
