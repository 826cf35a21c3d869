/*
 * Checks the white hit flash by reading _FlashAmount from the boss's material as frames are
 * stepped. CallWhiteOut sets the starting power at once, and the frames after it bring the value
 * down to 0.
 */
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Field;

public sealed class WhiteFlashScriptTests
{
    /// <summary>
    /// The renderer is added before the flash component, and the material is read last, when the
    /// flash shader is on it. The caller owns the returned scene and disposes it.
    /// </summary>
    private static (FieldAmbienceBuilderScene scene, WhiteFlashScript flash, Material material) Boss()
    {
        var scene = new FieldAmbienceBuilderScene();
        var boss = scene.Runtime.CreateObject("Boss");
        boss.AddComponent<SpriteRenderer>();
        var flash = boss.AddComponent<WhiteFlashScript>();
        return (scene, flash, boss.GetComponent<SpriteRenderer>().material);
    }

    [Fact]
    public void A_boss_hit_flash_fades_from_its_power_to_nothing_over_its_frames()
    {
        var (scene, flash, material) = Boss();
        using var _ = scene;
        Assert.Equal(WhiteFlashScript.FlashShader, material.shaderName);
        Assert.True(scene.Runtime.Shaders.TryGet(WhiteFlashScript.FlashShader, out var source));
        Assert.Contains("_FlashAmount", source);

        flash.CallWhiteOut(0.7f, 15);
        var values = new List<float> { material.GetFloat("_FlashAmount") };
        for (int f = 0; f < 16; f++)
        {
            scene.Host.Step();
            values.Add(material.GetFloat("_FlashAmount"));
        }
        // The fade is linear over 14 gaps between 15 values: 0.7 at index 0, 0.35 at index 7 and 0
        // at index 14.
        for (int i = 0; i < 15; i++) Assert.Equal(0.7f - 0.7f * i / 14f, values[i], 5);
        Assert.Equal(0f, values[14]);
        Assert.Equal(0f, values[^1]);
    }

    /// <summary>
    /// Dividing by the frame count minus one, as the fade above does, would mean dividing by 0 for
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_flash_of_one_frame_or_none_ends_dark_instead_of_dividing_by_zero(int frames)
    {
        var (scene, flash, material) = Boss();
        using var _ = scene;
        flash.CallWhiteOut(0.7f, frames);
        scene.Host.Step();
        Assert.Equal(0f, material.GetFloat("_FlashAmount"));
    }

    [Fact]
    public void A_new_flash_replaces_the_running_one()
    {
        var (scene, flash, material) = Boss();
        using var _ = scene;
        flash.CallWhiteOut(1f, 30);
        scene.Host.Step(10);
        flash.CallWhiteOut(0.5f, 3);
        scene.Host.Step(5);
        // After 15 steps the first flash would still be near 0.48, so 0 shows that it no longer
        // writes.
        Assert.Equal(0f, material.GetFloat("_FlashAmount"));
    }
}
