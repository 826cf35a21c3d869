using System.Collections.Concurrent;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Resources;

namespace Kestrin.Content.Pictures;

/// <summary>
/// Serves the generated pictures as <see cref="Sprite"/>, <see cref="Texture2D"/> and <see cref="Sprite"/>[] (all
/// frames of a sheet, for example the five of "Enemy/3"). Unknown paths are left to other providers.
/// </summary>
public sealed class PictureProvider : IResourceProvider
{
    private readonly PictureStore _store;
    private readonly ConcurrentDictionary<string, Sprite[]> _sprites = new();

    public PictureProvider(PictureStore store) { _store = store; }

    public bool TryLoad(string path, Type type, out object resource)
    {
        resource = null;
        bool wantsSprite = type.IsAssignableFrom(typeof(Sprite));
        bool wantsTexture = type.IsAssignableFrom(typeof(Texture2D));
        bool wantsFrames = type.IsAssignableFrom(typeof(Sprite[]));
        if (!wantsSprite && !wantsTexture && !wantsFrames) return false;
        if (!PictureCatalog.TryResolve(path, out var sheet, out int frame)) return false;
        var sprites = SpritesOf(sheet);
        if (sprites == null) return false;
        if (wantsFrames && !wantsSprite)
            resource = frame < 0 ? sprites : new[] { sprites[frame] };
        else
        {
            var s = sprites[Math.Max(0, frame)];
            resource = wantsSprite ? s : s.texture;
        }
        return true;
    }

    /// <summary>The sprites of every frame of a sheet, made once and shared.</summary>
    public Sprite[] SpritesOf(string sheet)
    {
        if (_sprites.TryGetValue(sheet, out var hit)) return hit;
        var recipe = PictureCatalog.GetRecipe(sheet);
        var frames = recipe == null ? null : _store.GetSheet(sheet);
        if (frames == null) return null;
        var sprites = new Sprite[frames.Length];
        for (int i = 0; i < frames.Length; i++)
            sprites[i] = new Sprite(frames[i], new Engine.Mathematics.Rect(0, 0, frames[i].width, frames[i].height),
                recipe.Pivot, recipe.PixelsPerUnit, frames[i].name);
        return _sprites.GetOrAdd(sheet, sprites);
    }
}
