using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>
/// The shaders behind the field's effect materials: the sprite flash, the slash band and the screen noise with its
/// RGB split. The flash and slash are registered only when the runtime has none of those names yet.
/// </summary>
public static class FieldShaders
{
    public const string Flash = "Kestrin/Flash";
    public const string Slash = "Kestrin/Slash";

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

    /// <summary>Mixes the sprite toward white by "_FlashAmount", keeping its shape.</summary>
    public const string FlashSource = Header + """
        uniform float _FlashAmount = 0.0;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(mix(c.rgb, vec3(1.0), clamp(_FlashAmount, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>A bright diagonal band through "_SlashPosition".xy (texture coordinates, y up).</summary>
    public const string SlashSource = Header + """
        uniform vec4 _SlashPosition = vec4(-2.0, -2.0, 0.0, 0.0);
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 p = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            float d = abs(dot(p - _SlashPosition.xy, vec2(0.70710678, -0.70710678)));
            float band = 1.0 - smoothstep(0.0, 0.08, d);
            finalColor = vec4(c.rgb + vec3(band), c.a);
        }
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

    /// <summary>Registers what the runtime lacks; the screen noise is the game's own and always registered.</summary>
    public static void EnsureRegistered(ShaderLibrary library)
    {
        if (library == null) return;
        if (!library.TryGet(Flash, out _)) library.Register(Flash, FlashSource);
        if (!library.TryGet(Slash, out _)) library.Register(Slash, SlashSource);
        if (!library.TryGet(ScreenNoise, out _)) library.Register(ScreenNoise, ScreenNoiseSource);
    }
}
