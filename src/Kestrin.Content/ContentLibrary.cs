using Kestrin.Content.Caching;
using Kestrin.Content.Pictures;
using Kestrin.Content.Sounds;

namespace Kestrin.Content;

/// <summary>The content of one running game: the picture and sound stores, their disk cache, counters and background preparation.</summary>
public sealed class ContentLibrary
{
    internal ContentLibrary(ContentDiskCache disk)
    {
        Disk = disk;
        Stats = new ContentStats();
        Pictures = new PictureStore(disk, Stats);
        Sounds = new SoundStore(disk, Stats);
        PictureProvider = new PictureProvider(Pictures);
        SoundProvider = new SoundProvider(Sounds);
    }

    public PictureStore Pictures { get; }
    public SoundStore Sounds { get; }
    public PictureProvider PictureProvider { get; }
    public SoundProvider SoundProvider { get; }
    public ContentStats Stats { get; }

    /// <summary>The disk cache (null when disabled).</summary>
    public ContentDiskCache Disk { get; }

    /// <summary>The background preparation started at registration (a finished task when none).</summary>
    public Task Prewarming { get; internal set; } = Task.CompletedTask;

    /// <summary>Prepares pictures and sounds on background threads, leaving one core to the game.</summary>
    public Task Prewarm(IEnumerable<string> pictureSheets, IEnumerable<string> soundPaths)
    {
        var sheets = pictureSheets.ToArray();
        var sounds = soundPaths.ToArray();
        return Task.Run(() =>
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            // The long music loop first on its own thread; pictures share the rest.
            var music = Task.Run(() => { foreach (var s in sounds) Sounds.Get(s); });
            Parallel.ForEach(sheets, options, s => Pictures.GetSheet(s));
            music.Wait();
        });
    }

    /// <summary>Waits for background preparation and pending cache writes (tests and clean shutdown).</summary>
    public void Flush()
    {
        Prewarming.Wait();
        Disk?.Flush();
    }
}
