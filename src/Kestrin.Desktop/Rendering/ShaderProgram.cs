using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Kestrin.Engine.Rendering;
using Raylib_cs;
using Material = Kestrin.Engine.Rendering.Material;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// A compiled fragment shader with the parameters it declares. Each draw sets every declared float and vector
/// uniform from the material (a colour or vector parameter of the same name), or to the value its declaration
/// initialises it to, so one material's values never leak into the next draw with the same shader.
/// </summary>
public sealed partial class ShaderProgram : IDisposable
{
    private enum UniformKind { Float, Vec2, Vec3, Vec4 }

    private readonly struct Uniform
    {
        public Uniform(string name, UniformKind kind, int location, Vector4 initial)
        {
            Name = name; Kind = kind; Location = location; Initial = initial;
        }

        public readonly string Name;
        public readonly UniformKind Kind;
        public readonly int Location;
        public readonly Vector4 Initial;
    }

    public const string TimeUniform = "_Time";
    private const string MaskTextureUniform = "_KestrinMask";
    private const string MaskModeUniform = "_KestrinMaskMode";
    private const string MaskChannelUniform = "_KestrinMaskChannel";
    private const string MaskRegionUniform = "_KestrinMaskRegion";

    private readonly Uniform[] _uniforms;
    private readonly int _maskLocation = -1, _maskModeLocation = -1, _maskChannelLocation = -1, _maskRegionLocation = -1;

    private ShaderProgram(string name, Shader shader, Uniform[] uniforms, bool masked)
    {
        Name = name;
        Shader = shader;
        _uniforms = uniforms;
        Masked = masked;
        if (masked)
        {
            _maskLocation = Raylib.GetShaderLocation(shader, MaskTextureUniform);
            _maskModeLocation = Raylib.GetShaderLocation(shader, MaskModeUniform);
            _maskChannelLocation = Raylib.GetShaderLocation(shader, MaskChannelUniform);
            _maskRegionLocation = Raylib.GetShaderLocation(shader, MaskRegionUniform);
        }
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>This variant draws only inside or outside the current sprite-mask picture.</summary>
    public bool Masked { get; }

    [GeneratedRegex(@"uniform\s+(float|vec2|vec3|vec4)\s+(\w+)\s*(?:=\s*([^;]+))?;")]
    private static partial Regex UniformDeclaration();

    [GeneratedRegex(@"void\s+main\s*\(\s*(?:void)?\s*\)")]
    private static partial Regex MainFunction();

    /// <summary>Compiles a fragment shader (with Raylib's sprite vertex shader); null with an error message when it fails.</summary>
    public static unsafe ShaderProgram Compile(string name, string fragmentSource, bool masked, out string error)
    {
        error = null;
        var source = fragmentSource;
        if (masked)
        {
            source = MaskedVariant(fragmentSource);
            if (source == null) { error = $"shader '{name}' has no main function"; return null; }
        }
        var shader = LoadFragment(source);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = $"shader '{name}' did not compile (the GLSL error is in the lines above)";
            return null;
        }
        var uniforms = new List<Uniform>();
        foreach (Match m in UniformDeclaration().Matches(source))
        {
            var uname = m.Groups[2].Value;
            if (uname == "colDiffuse" || uname.StartsWith("_Kestrin", StringComparison.Ordinal)) continue;
            var kind = m.Groups[1].Value switch { "float" => UniformKind.Float, "vec2" => UniformKind.Vec2, "vec3" => UniformKind.Vec3, _ => UniformKind.Vec4 };
            int loc = Raylib.GetShaderLocation(shader, uname);
            if (loc < 0) continue; // declared but unused: the compiler removed it
            uniforms.Add(new Uniform(uname, kind, loc, ParseInitial(m.Groups[3].Value)));
        }
        return new ShaderProgram(name, shader, uniforms.ToArray(), masked);
    }

    /// <summary>Compiles a fragment shader with Raylib's default vertex shader.</summary>
    internal static unsafe Shader LoadFragment(string source)
    {
        var fs = Marshal.StringToCoTaskMemUTF8(source);
        try { return Raylib.LoadShaderFromMemory(null, (sbyte*)fs); }
        finally { Marshal.FreeCoTaskMem(fs); }
    }

    /// <summary>
    /// The shader with its main renamed and a new main that discards fragments on the wrong side of the mask.
    /// The mask picture holds up to four masks sets, one per colour channel; the channel uniform picks one.
    /// </summary>
    internal static string MaskedVariant(string source)
    {
        var re = MainFunction();
        if (!re.IsMatch(source)) return null;
        return re.Replace(source, "void kestrinShaderMain()", 1) + """

            uniform sampler2D _KestrinMask;
            uniform float _KestrinMaskMode;
            uniform vec4 _KestrinMaskChannel;
            uniform vec4 _KestrinMaskRegion;
            void main()
            {
                kestrinShaderMain();
                vec2 p = gl_FragCoord.xy;
                bool inside = p.x >= _KestrinMaskRegion.x && p.y >= _KestrinMaskRegion.y && p.x < _KestrinMaskRegion.z && p.y < _KestrinMaskRegion.w
                    && dot(texelFetch(_KestrinMask, ivec2(p), 0), _KestrinMaskChannel) > 0.5;
                if (inside != (_KestrinMaskMode > 0.0)) discard;
            }
            """;
    }

    /// <summary>Reads "1.0", "vec4(1.0)" or "vec4(1.0, 0.5, 0.0, 1.0)"; anything else is zero.</summary>
    internal static Vector4 ParseInitial(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Vector4.Zero;
        var t = text.Trim();
        int open = t.IndexOf('(');
        if (open >= 0 && t.EndsWith(')')) t = t[(open + 1)..^1];
        var parts = t.Split(',');
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4 && i < parts.Length; i++)
            float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]);
        if (parts.Length == 1) v[1] = v[2] = v[3] = v[0];
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Sets the declared parameters from a material (null: all at their initial values) and the game time.</summary>
    public void Apply(Material material, float time)
    {
        var floats = material?.Floats;
        var colors = material?.Colors;
        var vectors = material?.Vectors;
        for (int i = 0; i < _uniforms.Length; i++)
        {
            ref readonly var u = ref _uniforms[i];
            var v = u.Initial;
            if (u.Kind == UniformKind.Float)
            {
                if (floats != null && floats.TryGetValue(u.Name, out float f)) v.X = f;
                else if (u.Name == TimeUniform) v.X = time;
            }
            else if (colors != null && colors.TryGetValue(u.Name, out var c)) v = new Vector4(c.r, c.g, c.b, c.a);
            else if (vectors != null && vectors.TryGetValue(u.Name, out var vec)) v = vec;
            switch (u.Kind)
            {
                case UniformKind.Float: Raylib.SetShaderValue(Shader, u.Location, v.X, ShaderUniformDataType.Float); break;
                case UniformKind.Vec2: Raylib.SetShaderValue(Shader, u.Location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
                case UniformKind.Vec3: Raylib.SetShaderValue(Shader, u.Location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
                default: Raylib.SetShaderValue(Shader, u.Location, v, ShaderUniformDataType.Vec4); break;
            }
        }
    }

    /// <summary>Binds the mask picture for the next draw (Raylib unbinds extra textures after every batch).</summary>
    public void BindMask(Raylib_cs.Texture2D mask, Vector4 channel, Vector4 region, bool visibleInside)
    {
        if (!Masked) return;
        Raylib.SetShaderValue(Shader, _maskRegionLocation, region, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueTexture(Shader, _maskLocation, mask);
        Raylib.SetShaderValue(Shader, _maskChannelLocation, channel, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _maskModeLocation, visibleInside ? 1f : -1f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
