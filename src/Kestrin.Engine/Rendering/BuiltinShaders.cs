namespace Kestrin.Engine.Rendering;

/// <summary>
/// The sprite shader every runtime knows (GLSL 330), and the header a game's own fragment shaders start with.
/// Colours and vectors arrive as vec4 uniforms; a uniform's initialiser is its value while a material leaves it unset;
/// "_Time" is game seconds. A game registers its own shaders with the runtime's shader library.
/// </summary>
public static class BuiltinShaders
{
    public const string Default = "Sprites/Default";

    /// <summary>The inputs and output every sprite fragment shader declares: texture, vertex colour, tint.</summary>
    public const string FragmentHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>Texture times vertex colour.</summary>
    public const string DefaultSource = FragmentHeader + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Adds every built-in shader to a library.</summary>
    public static void RegisterAll(ShaderLibrary library)
    {
        library.Register(Default, DefaultSource);
    }
}
