using Kestrin.Engine.Audio;
using Kestrin.Engine.Resources;

namespace Kestrin.Content.Sounds;

/// <summary>Serves the synthesised clips as <see cref="AudioClip"/> by path ("Sounds/MonsterDead", "Music/Main", …).</summary>
public sealed class SoundProvider : IResourceProvider
{
    private readonly SoundStore _store;

    public SoundProvider(SoundStore store) { _store = store; }

    public bool TryLoad(string path, Type type, out object resource)
    {
        resource = null;
        if (!type.IsAssignableFrom(typeof(AudioClip))) return false;
        resource = _store.Get(path);
        return resource != null;
    }
}
