using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>
/// The game's own shaders, behind its effect materials: the sprite flash, the rim glow, the sprite noise, the slash
/// band and the screen noise with its RGB split. The game registers them with every runtime it configures.
/// </summary>
public static class FieldShaders
{
    public const string Flash = "Kestrin/Flash";
    public const string Rim = "Kestrin/Rim";
    public const string Noise = "Kestrin/Noise";
    public const string Slash = "Kestrin/Slash";

    /// <summary>The noise overlay's shader: row jitter ("_NoiseXStrength", "_NoiseYLength") and RGB split ("_RGBSplitAmount").</summary>
    public const string ScreenNoise = "Kestrin/ScreenNoise";

    /// <summary>Mixes the sprite toward "_FlashColor" by "_FlashAmount" (0 to 1), keeping its shape.</summary>
    public const string FlashSource = BuiltinShaders.FragmentHeader + """
        uniform float _FlashAmount = 0.0;
        uniform vec4 _FlashColor = vec4(1.0, 1.0, 1.0, 1.0);
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float k = clamp(_FlashAmount, 0.0, 1.0) * _FlashColor.a;
            finalColor = vec4(mix(c.rgb, _FlashColor.rgb, k), c.a);
        }
        """;

    /// <summary>
    /// A glow of "_RimColor" along the sprite's edge, found from the alpha of neighbouring texels
    /// "_RimWidth" texels away; the rim's alpha is its strength (0 hides it).
    /// </summary>
    public const string RimSource = BuiltinShaders.FragmentHeader + """
        uniform vec4 _RimColor = vec4(1.0, 1.0, 1.0, 0.0);
        uniform float _RimWidth = 3.0;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec2 px = _RimWidth / vec2(textureSize(texture0, 0));
            float lo = 1.0;
            float hi = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float a = 6.2831853 * float(i) / 8.0;
                float n = texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * px).a;
                lo = min(lo, n);
                hi = max(hi, n);
            }
            float inner = tex.a * (1.0 - lo);
            float outer = max(hi - tex.a, 0.0);
            float rim = clamp(inner + outer, 0.0, 1.0) * _RimColor.a;
            vec4 c = tex * fragColor * colDiffuse;
            float alpha = max(c.a, rim * fragColor.a);
            vec3 rgb = mix(c.rgb, _RimColor.rgb, alpha > 0.0 ? rim * fragColor.a / alpha : 0.0);
            finalColor = vec4(rgb, alpha);
        }
        """;

    /// <summary>Wobbles the texture coordinates by a moving value noise ("_NoiseXStrength", "_NoiseYStrength", "_NoiseSpeed").</summary>
    public const string NoiseSource = BuiltinShaders.FragmentHeader + """
        uniform float _NoiseXStrength = 0.0;
        uniform float _NoiseYStrength = 0.0;
        uniform float _NoiseSpeed = 1.0;
        uniform float _Time = 0.0;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        void main()
        {
            float t = _Time * _NoiseSpeed;
            vec2 p = fragTexCoord * 6.0;
            vec2 offset = vec2(noise(p + vec2(t, 0.0)) - 0.5, noise(p + vec2(0.0, t) + 17.0) - 0.5);
            vec2 uv = fragTexCoord + offset * vec2(_NoiseXStrength, _NoiseYStrength);
            finalColor = texture(texture0, uv) * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// A bright diagonal band of "_SlashColor" across the sprite, through "_SlashPosition".xy (texture
    /// coordinates, y up) with half width "_SlashWidth"; the default position lies off the sprite.
    /// </summary>
    public const string SlashSource = BuiltinShaders.FragmentHeader + """
        uniform vec4 _SlashPosition = vec4(-2.0, -2.0, 0.0, 0.0);
        uniform vec4 _SlashColor = vec4(1.0, 1.0, 1.0, 1.0);
        uniform float _SlashWidth = 0.08;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 p = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            float d = abs(dot(p - _SlashPosition.xy, vec2(0.70710678, -0.70710678)));
            float band = 1.0 - smoothstep(0.0, max(_SlashWidth, 0.0001), d);
            finalColor = vec4(c.rgb + _SlashColor.rgb * band * _SlashColor.a, c.a);
        }
        """;

    /// <summary>
    /// Horizontal bands of height "_NoiseYLength" (share of the screen) shifted sideways by up to "_NoiseXStrength",
    /// re-drawn many times a second, with the red and blue channels pulled apart by "_RGBSplitAmount".
    /// </summary>
    public const string ScreenNoiseSource = BuiltinShaders.FragmentHeader + """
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

    /// <summary>Registers the game's shaders with <paramref name="library"/> unless they are there already.</summary>
    public static void EnsureRegistered(ShaderLibrary library)
    {
        if (library == null) return;
        Register(library, Flash, FlashSource);
        Register(library, Rim, RimSource);
        Register(library, Noise, NoiseSource);
        Register(library, Slash, SlashSource);
        Register(library, ScreenNoise, ScreenNoiseSource);
    }

    private static void Register(ShaderLibrary library, string name, string source)
    {
        if (!library.TryGet(name, out _)) library.Register(name, source);
    }
}
