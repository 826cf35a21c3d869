/*
 * Tests two text helpers of ShaderProgram: ParseInitial, which turns a uniform's initialiser into
 * a Vector4, and MaskedVariant, which rewrites a shader's source. Both take strings and are
 * checked by what they return. The masked cases first look the shader up by name in a
 * ShaderLibrary filled by FieldShaders.EnsureRegistered.
 */
using System.Numerics;
using Kestrin.Desktop.Rendering;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;

namespace Kestrin.Desktop.Tests.Rendering;

public class ShaderProgramTests
{
    /// <summary>
    /// A lone number or a one-argument vec4 fills all four components, while components that a
    /// shorter vector lacks become 0, so vec2(-2.0, 3.0) gives (-2, 3, 0, 0). Empty text gives
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("0.5", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(" 2.0 ", 2, 2, 2, 2)]
    [InlineData("vec4(1.0)", 1, 1, 1, 1)]
    [InlineData("vec4(1.0, 0.5, 0.25, 0.0)", 1, 0.5f, 0.25f, 0)]
    [InlineData("vec2(-2.0, 3.0)", -2, 3, 0, 0)]
    [InlineData("vec4(-2.0, -2.0, 0.0, 0.0)", -2, -2, 0, 0)]
    public void Uniform_initialisers_give_the_value_a_material_leaves_unset(string text, float x, float y, float z, float w)
    {
        Assert.Equal(new Vector4(x, y, z, w), ShaderProgram.ParseInitial(text));
    }

    [Theory]
    [InlineData(BuiltinShaders.Default)]
    [InlineData(FieldShaders.Flash)]
    [InlineData(FieldShaders.Rim)]
    [InlineData(FieldShaders.Noise)]
    [InlineData(FieldShaders.Slash)]
    [InlineData(FieldShaders.ScreenNoise)]
    public void Every_shader_has_a_masked_variant_that_still_runs_its_own_code(string name)
    {
        var library = new ShaderLibrary();
        FieldShaders.EnsureRegistered(library);
        Assert.True(library.TryGet(name, out var source));
        var masked = ShaderProgram.MaskedVariant(source);
        Assert.NotNull(masked);
        Assert.Contains("void kestrinShaderMain()", masked);
        Assert.Contains("kestrinShaderMain();", masked);
        // The shader's own main must have been renamed, not copied: a second main with the same
        // signature would not compile.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(masked, @"void\s+main\s*\(").Cast<object>());
        // GLSL wants the version directive ahead of any other code, so the added code must come
        // after it.
        Assert.StartsWith("#version 330", masked);
    }

    [Fact]
    public void A_shader_without_main_has_no_masked_variant()
    {
        Assert.Null(ShaderProgram.MaskedVariant("#version 330\nvoid other() {}"));
    }
}
