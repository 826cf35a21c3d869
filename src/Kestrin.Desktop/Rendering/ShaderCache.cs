using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Compiled programs of a runtime's shader library by name, each in a plain and a masked variant. A shader that
/// is re-registered with new source is recompiled; one that fails logs once and draws with the default shader.
/// </summary>
public sealed class ShaderCache : IDisposable
{
    private sealed class Entry
    {
        public string Source;
        public ShaderProgram Plain, Masked;
        public bool PlainFailed, MaskedFailed;
    }

    private readonly Dictionary<string, Entry> _entries = new();
    private readonly HashSet<string> _unknownLogged = new();
    private readonly ShaderLibrary _library;
    private readonly DebugLog _log;

    public ShaderCache(ShaderLibrary library, DebugLog log)
    {
        _library = library;
        _log = log;
    }

    /// <summary>Compiles every registered shader (both variants) now, so a broken one shows at start.</summary>
    public void CompileAll()
    {
        foreach (var name in _library.Names.ToArray())
        {
            Get(name, masked: false);
            Get(name, masked: true);
        }
    }

    /// <summary>The program for a shader name, or null (draw with the default) when it is unknown or broken.</summary>
    public ShaderProgram Get(string name, bool masked)
    {
        if (name == null) return null;
        if (!_library.TryGet(name, out var source))
        {
            if (_unknownLogged.Add(name)) _log.LogError($"Shader '{name}' is not registered; drawing with the default sprite shader.");
            return null;
        }
        if (!_entries.TryGetValue(name, out var e)) _entries[name] = e = new Entry { Source = source };
        else if (!ReferenceEquals(e.Source, source))
        {
            e.Plain?.Dispose();
            e.Masked?.Dispose();
            e.Plain = e.Masked = null;
            e.PlainFailed = e.MaskedFailed = false;
            e.Source = source;
        }
        if (masked)
        {
            if (e.Masked == null && !e.MaskedFailed) e.Masked = Build(name, source, true, ref e.MaskedFailed);
            return e.Masked;
        }
        if (e.Plain == null && !e.PlainFailed) e.Plain = Build(name, source, false, ref e.PlainFailed);
        return e.Plain;
    }

    /// <summary>Every program compiled so far, plain and masked.</summary>
    public List<ShaderProgram> Compiled()
    {
        var all = new List<ShaderProgram>();
        foreach (var e in _entries.Values)
        {
            if (e.Plain != null) all.Add(e.Plain);
            if (e.Masked != null) all.Add(e.Masked);
        }
        return all;
    }

    private ShaderProgram Build(string name, string source, bool masked, ref bool failed)
    {
        var p = ShaderProgram.Compile(name, source, masked, out var error);
        if (p == null)
        {
            failed = true;
            _log.LogError($"Shader error: {error}; drawing with the default sprite shader.");
        }
        return p;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            e.Plain?.Dispose();
            e.Masked?.Dispose();
        }
        _entries.Clear();
    }
}
