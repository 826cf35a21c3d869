/*
 * Checks how the finished main scene is arranged: its one mountain range, the drawing order of its
 * layers, the room around a button's caption and which sky layers are drawn. Each test starts its
 * own FieldGame, reads the live objects, and steps the game where something has to move or fade
 * first. The managers are reached through static instances, so a FieldGame must be running before
 * they are used. DayNightManager.enable is static too, and the sky test has to restore it.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Scenes;

public class MainSceneLayoutTests
{
    [Fact]
    public void The_scene_has_one_mountain_range_which_the_tower_drifts_and_the_theme_paints()
    {
        using var game = new FieldGame();
        var mountains = 0;
        foreach (var root in game.Host.Runtime.Scenes.ActiveScene.RootObjects)
            foreach (var r in root.GetComponentsInChildren<SpriteRenderer>())
                if (r.gameObject.name == "BackgroundMountain") mountains++;
        Assert.Equal(1, mountains);

        var themed = BackgroundManager.instance.mountain.gameObject;
        // The theme manager and the drifting system must hold the same object; with two, one would
        // be painted while the other moved.
        Assert.Same(themed, BackgroundSystem.instance.backgroundMountain);
        Assert.NotNull(BackgroundManager.instance.mountain.sprite);

        // Read before the release, so the drift is measured from the resting position.
        float y = themed.transform.LocalPosition.Y;
        game.ReleaseAtBottom();
        // The fly-up does not start on the frame of the release, so the test waits for the hero's
        // flag, then gives the mountains ten frames to move.
        game.Host.StepUntil(() => game.Hero.isFirstDirectionOn, "the fly-up starts", 200);
        game.Step(10);
        Assert.True(themed.transform.LocalPosition.Y < y, "the mountains drift down during the fly-up");
    }

    [Fact]
    public void The_world_layers_are_drawn_back_to_front_without_sharing_an_order()
    {
        using var game = new FieldGame();
        var enemy = game.Spawner.enemyList[0].gameObject;
        // The death effect, cloud and wall come from the pool, so the test takes one of each to
        // have a renderer to read.
        var death = ObjectPooler.instance.Instantiate("EnemyDeathEffect");
        var cloud = ObjectPooler.instance.Instantiate("CloudObject");
        var wall = ObjectPooler.instance.Instantiate("Wall");
        int Order(string name) => game.Host.Find(name).GetComponent<SpriteRenderer>().sortingOrder;
        // Listed from the farthest layer to the nearest. A new world layer belongs at its place in
        // this list, or its order goes unchecked.
        var back_to_front = new (string layer, int order)[]
        {
            ("sky", Order("Sky0")),
            ("backdrop", Order("Background")),
            ("mountains", Order("BackgroundMountain")),
            ("foreground", Order("Foreground")),
            ("clouds", cloud.GetComponent<SpriteRenderer>().sortingOrder),
            ("walls", wall.GetComponent<SpriteRenderer>().sortingOrder),
            ("ground", Order("Ground")),
            ("plates", enemy.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>().sortingOrder),
            ("enemies", enemy.GetComponent<SpriteRenderer>().sortingOrder),
            ("enemy death", death.GetComponent<SpriteRenderer>().sortingOrder),
            ("fire-flies", game.Host.Find("FireFliesBlue").GetComponent<ParticleSystem>().sortingOrder),
            ("trail", game.Host.Find("Trail").GetComponent<TrailRenderer>().sortingOrder),
            ("hero", game.Hero.GetComponent<SpriteRenderer>().sortingOrder),
            ("effects", death.GetComponentInChildren<ParticleSystem>().sortingOrder),
            ("timing bar", game.Attack.timingBar.GetComponent<SpriteRenderer>().sortingOrder),
        };
        // Each layer is compared with the one before it, and equal orders fail. Strictly rising
        // neighbours make all the orders different, so checking pairs is enough.
        for (int i = 1; i < back_to_front.Length; i++)
            Assert.True(back_to_front[i - 1].order < back_to_front[i].order,
                $"{back_to_front[i - 1].layer} ({back_to_front[i - 1].order}) must lie behind {back_to_front[i].layer} ({back_to_front[i].order})");
    }

    [Fact]
    public void The_video_buttons_caption_stays_clear_of_its_icon_and_inside_the_button()
    {
        using var game = new FieldGame();
        var popup = Kestrin.Game.Menus.PopupManager.instance.popupObjects[(int)Kestrin.Game.Menus.objectIndex.getMoneyPopup];
        var button = popup.transform.Find("GetMoneyRewardButton").gameObject;
        var caption = button.transform.Find("GetMoneyRewardButtonCaption").gameObject.GetComponent<Kestrin.Engine.UI.Text>();
        var icon = Kestrin.Engine.UI.RectTransform.Of(button.transform.Find("GetMoneyRewardIcon").gameObject);
        Assert.False(string.IsNullOrEmpty(caption.text));
        // Caption and icon are both children of the button, so their positions share one origin.
        // The text is taken as centred on its position: at x 40 with a width of 100 it would run
        // from -10 to 90.
        float textLeft = caption.rectTransform.anchoredPosition.X - caption.preferredWidth / 2;
        float textRight = caption.rectTransform.anchoredPosition.X + caption.preferredWidth / 2;
        float iconRight = icon.anchoredPosition.X + icon.sizeDelta.X / 2;
        float buttonHalf = Kestrin.Engine.UI.RectTransform.Of(button).sizeDelta.X / 2;
        Assert.True(textLeft >= iconRight, $"the caption starts at {textLeft}, inside the icon ending at {iconRight}");
        // Keeps 10 units free at the right edge: on a button 300 wide, half is 150 and the text
        // may reach 140.
        Assert.True(textRight <= buttonHalf - 10, $"the caption ends at {textRight}, past the button's edge {buttonHalf}");
    }

    [Fact]
    public void Sky_layers_hidden_behind_an_opaque_one_are_not_drawn_until_it_fades()
    {
        using var game = new FieldGame();
        SpriteRenderer Sky(int i) => game.Host.Find("Sky" + i).GetComponent<SpriteRenderer>();
        game.Step();
        // At the foot of the tower the front layer is whole: the backdrop lets it show through, and it hides the rest.
        Assert.True(Sky(0).enabled);
        // Starts at 1 because Sky0 is the front layer here and the one that must stay enabled.
        for (int i = 1; i < 4; i++) Assert.False(Sky(i).enabled, $"sky {i} is drawn behind an opaque layer");

        // Halfway through the first fade the layer behind shows again.
        DayNightManager.enable = false;
        // The finally block turns the static switch back on even when an assertion fails;
        // otherwise later tests would run with it off.
        try
        {
            // A sixth of FullHeight is the middle of a first fade that spans a third of it. Sky0
            // is then partly clear, so Sky1 must be drawn, while Sky1 still hides Sky2.
            DayNightManager.instance.SetHeight(DayNightManager.FullHeight / 6);
            game.Step();
            Assert.True(Sky(1).enabled);
            Assert.False(Sky(2).enabled);
        }
        finally { DayNightManager.enable = true; }
    }
}
