/*
 * Compares what the main scene draws in a headless game with its objects and with where taps land.
 * One test checks the upgrade button at rest, then releases the hero and looks for him and his
 * trail during the fly-up.
 */
using System.Numerics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>The main scene as the recording backend sees it: what is drawn where, and that taps land on it.</summary>
public class MainScenePictureTests
{
    [Fact]
    public void The_upgrade_button_is_drawn_where_a_tap_reaches_it_and_the_hero_is_drawn_during_the_fly_up()
    {
        using var game = new FieldGame();
        var recorder = game.Host.Record();
        game.Step();

        var button = game.Host.Find("UpButton");
        Assert.True(recorder.TryFind(button.GetComponent<Image>(), out var drawn), "the upgrade button is drawn");
        // A and C are opposite corners of the drawn shape, so their midpoint is its centre.
        var centre = (drawn.A + drawn.C) / 2;
        var shown = recorder.ObjectAt(centre);
        // The topmost picture may belong to a child of the button, which Within accepts; the
        // raycast below must give the button itself.
        Assert.True(Within(shown?.transform, button.transform), $"the button's picture is on top at its centre, not '{shown?.name}'");
        Assert.Same(button, game.Host.Runtime.Events.Raycast(centre));

        game.ReleaseAtBottom();
        game.Host.StepUntil(() => game.Hero.isFirstDirectionOn, "the fly-up starts", 200);
        game.Step(10);
        Assert.True(recorder.TryFind(game.Hero.GetComponent<SpriteRenderer>(), out var hero), "the hero is drawn during the fly-up");
        Assert.True(ClipRect.Screen.Contains((hero.A + hero.C) / 2), "the camera keeps the hero on the screen");
        Assert.True(recorder.CountOf(DrawKind.Trail) > 0, "the trail follows the hero");
        Assert.InRange(recorder.FillScreens, 1.0, 6.0);
    }

    private static bool Within(Kestrin.Engine.Objects.Transform t, Kestrin.Engine.Objects.Transform ancestor)
    {
        // The object itself counts as within, and a null start, when nothing was drawn there,
        // gives false.
        for (; t != null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }
}
