namespace Kestrin.Engine.Rendering;

/// <summary>
/// Fragment shaders by name (GLSL 330). Each receives the texture as "texture0", the vertex colour as
/// "fragColor", texture coordinates as "fragTexCoord", and the material's parameters as uniforms of the same names.
/// The built-in sprite shaders are registered from the start; a game adds or replaces its own by name.
/// </summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, string> _fragmentSources = new();

    public ShaderLibrary() => BuiltinShaders.RegisterAll(this);

    public void Register(string name, string fragmentSource) => _fragmentSources[name] = fragmentSource;

    public bool TryGet(string name, out string fragmentSource) => _fragmentSources.TryGetValue(name, out fragmentSource);

    public IEnumerable<string> Names => _fragmentSources.Keys;
}
