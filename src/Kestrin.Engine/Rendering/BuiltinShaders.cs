namespace Kestrin.Engine.Rendering;

/// <summary>
/// The sprite shaders every runtime knows (GLSL 330 fragment shaders). Colours and vectors arrive as vec4
/// uniforms; a uniform's initialiser is its value while a material leaves it unset; "_Time" is game seconds.
/// </summary>
public static class BuiltinShaders
{
    public const string Default = "Sprites/Default";
    public const string Flash = "Kestrin/Flash";
    public const string Rim = "Kestrin/Rim";
    public const string Noise = "Kestrin/Noise";
    public const string Slash = "Kestrin/Slash";

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>Texture times vertex colour.</summary>
    public const string DefaultSource = Header + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Mixes the sprite toward "_FlashColor" by "_FlashAmount" (0 to 1), keeping its shape.</summary>
    public const string FlashSource = Header + """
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
    public const string RimSource = Header + """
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
    public const string NoiseSource = Header + """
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
    public const string SlashSource = Header + """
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

    /// <summary>Adds every built-in shader to a library.</summary>
    public static void RegisterAll(ShaderLibrary library)
    {
        library.Register(Default, DefaultSource);
        library.Register(Flash, FlashSource);
        library.Register(Rim, RimSource);
        library.Register(Noise, NoiseSource);
        library.Register(Slash, SlashSource);
    }
}
