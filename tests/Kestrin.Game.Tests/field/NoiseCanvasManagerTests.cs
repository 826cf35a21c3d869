/*
 * Checks the noise and slash overlays that FieldAmbienceBuilder.BuildNoiseCanvas makes, by reading
 * back the values their materials hold. Both overlays are used in the same order: the Init call
 * shows the sprite and zeroes its values, the setters change them, and the End call hides the
 * sprite.
 */
using System.Numerics;
using Kestrin.Game.Field;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Field;

public sealed class NoiseCanvasManagerTests
{
    [Fact]
    public void The_noise_overlay_shows_with_zeroed_values_takes_its_settings_and_hides()
    {
        using var scene = new FieldAmbienceBuilderScene();
        var noise = FieldAmbienceBuilder.BuildNoiseCanvas(scene.Runtime);
        Assert.False(noise.mySprite.gameObject.activeSelf);

        noise.NoiseInit();
        var m = noise.mySprite.material;
        Assert.True(noise.mySprite.gameObject.activeSelf);
        Assert.Equal(0f, m.GetFloat("_NoiseXStrength"));
        Assert.Equal(0f, m.GetFloat("_NoiseYLength"));
        Assert.Equal(0f, m.GetFloat("_RGBSplitAmount"));

        noise.SetNoise(0.2f, 0.05f);
        noise.SetRGBSplit(0.01f);
        Assert.Equal((0.2f, 0.05f, 0.01f), (m.GetFloat("_NoiseXStrength"), m.GetFloat("_NoiseYLength"), m.GetFloat("_RGBSplitAmount")));
        noise.NoiseEnd();
        Assert.False(noise.mySprite.gameObject.activeSelf);

        // Reading a value back from the material doesn't prove that the shader uses it, so the
        // shader source is searched for the same three names.
        Assert.True(scene.Runtime.Shaders.TryGet(m.shaderName, out var source));
        foreach (var uniform in new[] { "_NoiseXStrength", "_NoiseYLength", "_RGBSplitAmount" }) Assert.Contains(uniform, source);
    }

    /// <summary>
    /// At 45 degrees an X of 0.6 gives a Y of 0.2, a third of X; without rotation Y stays 0.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.6f, 0.2f)]
    [InlineData(0f, 0.6f, 0f)]
    public void The_slash_moves_along_its_own_slant(float rotation, float x, float expectedY)
    {
        using var scene = new FieldAmbienceBuilderScene();
        var noise = FieldAmbienceBuilder.BuildNoiseCanvas(scene.Runtime);
        // The slant is set before SlashInit so that it is in place for both slash calls.
        noise.slashSprite.transform.LocalRotation = rotation;
        noise.SlashInit();
        var m = noise.slashSprite.material;
        Assert.Equal(Vector4.Zero, m.GetVector("_SlashPosition"));
        noise.Slash(x);
        var v = m.GetVector("_SlashPosition");
        Assert.Equal(x, v.X);
        Assert.Equal(expectedY, v.Y, 4);
        noise.SlashEnd();
        Assert.False(noise.slashSprite.gameObject.activeSelf);
    }
}
