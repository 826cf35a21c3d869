using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>
/// The shaders behind the field's effect materials. The sprite flash and the slash band are the engine's built-in
/// shaders; the screen noise with its RGB split is the game's own.
/// </summary>
public static class FieldShaders
{
    public const string Flash = BuiltinShaders.Flash;
    public const string Slash = BuiltinShaders.Slash;

    /// <summary>The noise overlay's shader: row jitter ("_NoiseXStrength", "_NoiseYLength") and RGB split ("_RGBSplitAmount").</summary>
    public const string ScreenNoise = "Kestrin/ScreenNoise";

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Horizontal bands of height "_NoiseYLength" (share of the screen) shifted sideways by up to "_NoiseXStrength",
    /// re-drawn many times a second, with the red and blue channels pulled apart by "_RGBSplitAmount".
    /// </summary>
    public const string ScreenNoiseSource = Header + """
        uniform float _NoiseXStrength = 0.0;
        uniform float _NoiseYLength = 0.0;
        uniform float _RGBSplitAmount = 0.0;
        uniform float _Time = 0.0;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        void main()
        {
            float tick = floor(_Time * 24.0);
            float band = _NoiseYLength > 0.0001 ? floor(fragTexCoord.y / _NoiseYLength) : 0.0;
            float shift = (hash(vec2(band, tick)) - 0.5) * 2.0 * _NoiseXStrength;
            vec2 uv = vec2(fract(fragTexCoord.x + shift), fragTexCoord.y);
            vec4 g = texture(texture0, uv);
            float r = texture(texture0, uv + vec2(_RGBSplitAmount, 0.0)).r;
            float b = texture(texture0, uv - vec2(_RGBSplitAmount, 0.0)).b;
            finalColor = vec4(r, g.g, b, g.a) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Registers the game's own shader (the built-in ones come with every runtime).</summary>
    public static void EnsureRegistered(ShaderLibrary library)
    {
        if (library == null) return;
        if (!library.TryGet(ScreenNoise, out _)) library.Register(ScreenNoise, ScreenNoiseSource);
    }
}
