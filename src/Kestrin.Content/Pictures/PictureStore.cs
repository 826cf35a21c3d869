using System.Collections.Concurrent;
using System.Diagnostics;
using Kestrin.Content.Caching;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Pictures;

/// <summary>
/// Picture sheets by path: from memory, else from the disk cache, else painted (and then cached). Safe to call from
/// background threads; two callers asking for the same sheet share one painting.
/// </summary>
public sealed class PictureStore
{
    private readonly ConcurrentDictionary<string, Lazy<Texture2D[]>> _sheets = new();
    private readonly ContentDiskCache _disk;
    private readonly ContentStats _stats;

    public PictureStore(ContentDiskCache disk, ContentStats stats)
    {
        _disk = disk;
        _stats = stats ?? new ContentStats();
    }

    /// <summary>The frames of a catalogued sheet, or null for a path the catalogue does not know.</summary>
    public Texture2D[] GetSheet(string sheet)
    {
        var recipe = PictureCatalog.GetRecipe(sheet);
        if (recipe == null) return null;
        return _sheets.GetOrAdd(sheet, s => new Lazy<Texture2D[]>(() => Produce(s, recipe), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Whether the sheet is already in memory.</summary>
    public bool IsLoaded(string sheet) => _sheets.TryGetValue(sheet, out var l) && l.IsValueCreated;

    private Texture2D[] Produce(string sheet, PictureRecipe recipe)
    {
        var sw = Stopwatch.StartNew();
        if (_disk != null)
        {
            var png = _disk.Read(sheet, ".png");
            if (png != null)
            {
                var frames = PictureRenderer.DecodeSheet(sheet, recipe, png);
                if (frames != null)
                {
                    _stats.ReadFromCache(sheet, sw.Elapsed.TotalMilliseconds);
                    return frames;
                }
            }
        }
        var made = PictureRenderer.Render(sheet, recipe);
        _stats.Generated(sheet, sw.Elapsed.TotalMilliseconds);
        // The pixels are taken now: the renderer may release them from the textures before the write runs.
        if (_disk != null)
        {
            var pixels = Array.ConvertAll(made, t => t.Pixels);
            int w = made[0].width, h = made[0].height;
            _disk.WriteLater(sheet, ".png", () => PictureRenderer.EncodeSheet(w, h, pixels));
        }
        return made;
    }
}
