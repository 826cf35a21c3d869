using System.Collections.Concurrent;
using System.Diagnostics;
using Kestrin.Content.Caching;
using Kestrin.Engine.Audio;

namespace Kestrin.Content.Sounds;

/// <summary>Clips by path: from memory, else from the disk cache (WAV), else synthesised and then cached. Thread-safe.</summary>
public sealed class SoundStore
{
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new();
    private readonly ContentDiskCache _disk;
    private readonly ContentStats _stats;

    public SoundStore(ContentDiskCache disk, ContentStats stats)
    {
        _disk = disk;
        _stats = stats ?? new ContentStats();
    }

    /// <summary>The clip of a catalogued path, or null.</summary>
    public AudioClip Get(string path)
    {
        var entry = SoundCatalog.Find(path);
        if (entry == null) return null;
        return _clips.GetOrAdd(path, _ => new Lazy<AudioClip>(() => Produce(entry), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Synthesises a clip without any cache; the same path always gives the same samples.</summary>
    public static AudioClip Synthesize(SoundCatalog.Entry entry) =>
        new(entry.Path, Synth.Finish(entry.Make(new SeededRandom(entry.Path)), entry.Loops ? 0.8f : 0.85f, entry.Loops), Synth.Rate);

    private AudioClip Produce(SoundCatalog.Entry entry)
    {
        var sw = Stopwatch.StartNew();
        var bytes = _disk?.Read(entry.Path, ".wav");
        if (bytes != null)
        {
            var samples = WaveFile.Read(bytes, Synth.Rate);
            if (samples != null && samples.Length == (int)MathF.Round(entry.Seconds * Synth.Rate))
            {
                _stats.ReadFromCache(entry.Path, sw.Elapsed.TotalMilliseconds);
                return new AudioClip(entry.Path, samples, Synth.Rate);
            }
        }
        var clip = Synthesize(entry);
        _stats.Generated(entry.Path, sw.Elapsed.TotalMilliseconds);
        _disk?.WriteLater(entry.Path, ".wav", () => WaveFile.Write(clip.Samples, Synth.Rate));
        return clip;
    }
}
