/*
 * Synthesizes the clips in the sound catalogue and checks their loudness, length, order and
 * repeatability. Clips feeds the catalogue to the per-clip test, while the other tests pick
 * entries by index or path. Indexes are part of the contract: the music must stay at 13 and 15.
 */
using Kestrin.Content.Sounds;

namespace Kestrin.Content.Tests;

public class SoundTests
{
    /// <summary>
    /// Passes the index along with the path so the test can prove that Find returns the very entry
    /// at that position.
    /// </summary>
    public static IEnumerable<object[]> Clips() => SoundCatalog.Sources.Select((e, i) => new object[] { i, e.Path });

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipHasSoundAndItsLength(int index, string path)
    {
        var entry = SoundCatalog.Find(path);
        Assert.Same(entry, SoundCatalog.Sources[index]);
        var clip = SoundStore.Synthesize(entry);
        Assert.Equal(entry.Seconds, clip.length, 2);
        Assert.Equal(1, clip.channels);
        // Root mean square, scaled so that a full 16-bit swing is about 1; the range rejects near
        // silence as well as constant overload.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s)) / 32768;
        Assert.InRange(rms, 0.05, 0.6);
        // The cast to int is needed because Math.Abs on a short throws for -32768.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 16000);
        // A clip that plays once must end close to zero, or its end would be heard as a click; a
        // loop runs on into its first sample instead.
        if (!entry.Loops) Assert.InRange((int)clip.Samples[^1], -200, 200);
    }

    [Fact]
    public void TheSoundManagerArrayHasTwentyOneClipsWithTheMusicAtItsIndexes()
    {
        Assert.Equal(21, SoundCatalog.Sources.Length);
        Assert.Equal(SoundCatalog.Sources.Length, SoundCatalog.Sources.Select(e => e.Path).Distinct().Count());
        Assert.True(SoundCatalog.Sources[13].Loops && SoundCatalog.Sources[13].Seconds >= 60);
        Assert.True(SoundCatalog.Sources[15].Loops && SoundCatalog.Sources[15].Seconds >= 45);
        Assert.Equal(1, SoundCatalog.Sources.Count(e => e.Path == "Sounds/MonsterDead"));
    }

    [Fact]
    public void TheTowerMusicVariesAcrossItsSections()
    {
        // Four sections of eight bars: no section may be a copy of another.
        var clip = SoundStore.Synthesize(SoundCatalog.Sources[13]);
        int quarter = clip.Samples.Length / 4;
        var energy = new double[4];
        var sections = Enumerable.Range(0, 4).Select(q => clip.Samples.Skip(q * quarter).Take(quarter).ToArray()).ToArray();
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                double diff = 0;
                // Every seventh sample is enough for the estimate; dividing by quarter / 7 gives
                // the mean difference in 16-bit sample units.
                for (int i = 0; i < quarter; i += 7) diff += Math.Abs(sections[a][i] - sections[b][i]);
                Assert.True(diff / (quarter / 7) > 500, $"sections {a} and {b} sound the same");
            }
    }

    [Fact]
    public void SynthesisIsDeterministicAndWavesRoundTrip()
    {
        var e = SoundCatalog.Find("Sounds/Upgrade");
        var a = SoundStore.Synthesize(e).Samples;
        Assert.Equal(a, SoundStore.Synthesize(e).Samples);
        Assert.Equal(a, WaveFile.Read(WaveFile.Write(a, Synth.Rate), Synth.Rate));
        // The file is written at 22050 but read for another rate, and the reader answers null
        // rather than samples that would play at the wrong speed.
        Assert.Null(WaveFile.Read(WaveFile.Write(a, 22050), Synth.Rate));
    }
}
