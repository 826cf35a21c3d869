/*
 * Checks how DayNightManager turns the hero's height into the alpha of stacked sky sprites and
 * into its dayNight value. The first test adds a manager with three layers of its own, so that the
 * expected alphas are easy to work out. The second uses the scene's own skies and the static
 * enable switch. Both move the player, step one frame and then read the colours.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Field;

public sealed class DayNightManagerTests
{
    /// <summary>
    /// Height over 10000, clamped to 0 to 1, is shared equally by the two layers that fade. At 2500
    /// the first is halfway through its half, so 0.5; at 7500 it is gone and the second is at 0.5;
    /// 15000 counts as 10000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2500f, 0.5f, 1f)]
    [InlineData(7500f, 0f, 0.5f)]
    [InlineData(10000f, 0f, 0f)]
    [InlineData(15000f, 0f, 0f)]
    public void Three_sky_layers_fade_one_after_the_other_as_the_hero_climbs(float height, float layer0, float layer1)
    {
        SpriteRenderer[] layers = null;
        using var scene = new FieldAmbienceBuilderScene(afterBuild: context =>
        {
            // The scene's own manager is switched off before its first frame, which leaves the one
            // added below as the manager at work.
            context.Scene.RootObjects.First(o => o.name == "DayNightManager").SetActive(false);
            var rt = context.Runtime;
            var skies = new GameObject[3];
            layers = new SpriteRenderer[3];
            for (int i = 0; i < 3; i++)
            {
                skies[i] = rt.CreateObject("TestSky" + i);
                layers[i] = skies[i].AddComponent<SpriteRenderer>();
            }
            // An alpha of 0.8 would expose a write of either 0 or 1 to the last layer.
            layers[2].color = new Color(1, 1, 1, 0.8f);
            var sky = rt.CreateObject("TestDayNight").AddComponent<DayNightManager>();
            sky.player = context.Player;
            sky.eveningSkies = skies;
        });
        scene.Context.Player.transform.Position = new Vector3(0, height, 0);
        scene.Host.Step();

        Assert.Equal(layer0, layers[0].color.a, 4);
        Assert.Equal(layer1, layers[1].color.a, 4);
        Assert.Equal(0.8f, layers[2].color.a); // the last layer is never changed
        Assert.Equal(Math.Clamp(height / 10000f, 0f, 1f), DayNightManager.instance.dayNight);
    }

    [Fact]
    public void The_sky_holds_still_while_disabled()
    {
        using var scene = new FieldAmbienceBuilderScene();
        var front = scene.Find("Sky0").GetComponent<SpriteRenderer>();
        scene.Host.Step();
        Assert.Equal(1f, front.color.a);
        DayNightManager.enable = false;
        // Half of the full climb is past the third at which the front layer is gone, so an enabled
        // manager would show the change in the very next frame.
        scene.Context.Player.transform.Position = new Vector3(0, 5000, 0);
        scene.Host.Step();
        Assert.Equal(1f, front.color.a);
        DayNightManager.enable = true;
        scene.Host.Step();
        Assert.Equal(0f, front.color.a); // four layers: the front one is gone by a third of the way
    }
}
