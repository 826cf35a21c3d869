/*
 * Checks which pictures BackgroundManager puts on the backdrop, foreground, floor, tower walls and
 * enemy plates for the theme number in the save. Each test stores the theme in a new save, builds
 * the ambience scene with it and steps one frame, in which the theme is applied. Sprites in that
 * scene are named after their resource path, so a sprite's name tells which path was chosen. Walls
 * and enemies are added while the scene is built, so they already exist when the theme is applied.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Field;

public sealed class BackgroundManagerTests
{
    private static MainSave Theme(int n)
    {
        var save = FieldAmbienceBuilderScene.NewSave();
        save.myBackground = n;
        return save;
    }

    private static GameObject Wall(MainSceneContext c)
    {
        // The manager is never handed this object, so the tag and the renderer are what make it
        // count as a wall.
        var wall = c.Runtime.CreateObject("Wall(Clone)");
        wall.tag = "wall";
        wall.AddComponent<SpriteRenderer>();
        return wall;
    }

    private static GameObject Enemy(MainSceneContext c)
    {
        var enemy = c.Runtime.CreateObject("Enemy(Clone)");
        enemy.tag = "enemy";
        // The plate must be the first child, because the plate test reads it with GetChild(0).
        c.Runtime.CreateObject("Plate", enemy.transform).AddComponent<SpriteRenderer>();
        return enemy;
    }

    [Theory]
    [InlineData(2, "NewBG/2/Land")]
    [InlineData(3, "NewBG/3/Land")]
    [InlineData(7, "NewBG/3/Land")]
    [InlineData(11, "NewBG/3/Land")]
    public void A_theme_shows_its_own_backdrop_foreground_and_tower_and_from_theme_4_on_the_ground_of_theme_3(int theme, string ground)
    {
        // No path is marked missing here, so even NewBG/11/Tower could be loaded. A null tower for
        // theme 11 therefore comes from the theme's own rule and not from a failed load.
        using var scene = new FieldAmbienceBuilderScene(Theme(theme));
        scene.Host.Step(); // start phase Init applies the theme
        var manager = BackgroundManager.instance;
        Assert.Equal($"NewBG/{theme}/BG", manager.background.sprite.name);
        Assert.Equal($"NewBG/{theme}/Fr", manager.fr.sprite.name);
        Assert.Equal(ground, manager.floor.sprite.name);
        // Theme 11 has no tower picture, and the game does not ask for one.
        if (theme == 11) Assert.Null(manager.tower);
        else Assert.Equal($"NewBG/{theme}/Tower", manager.tower.name);
        Assert.Equal(1f, manager.background.color.a);
        Assert.DoesNotContain(scene.Host.Runtime.Log.Recent, line => line.Contains("not found"));
    }

    [Fact]
    public void A_theme_without_a_tower_hides_every_wall_and_picking_another_shows_them_again()
    {
        var walls = new List<GameObject>();
        using var scene = new FieldAmbienceBuilderScene(Theme(11), c => { walls.Add(Wall(c)); walls.Add(Wall(c)); }, missing: new[] { "NewBG/11/Tower" });
        scene.Host.Step();
        Assert.Null(BackgroundManager.instance.tower);
        Assert.All(walls, w => Assert.False(w.GetComponent<SpriteRenderer>().enabled));

        // Changing the save is followed by an explicit UpdateBackground, since the scene's start
        // has already run. The tower of theme 1 is not in the missing list, so the walls have a
        // picture to show again.
        SaveManager.PlayerData.myBackground = 1;
        BackgroundManager.instance.UpdateBackground();
        Assert.All(walls, w =>
        {
            var r = w.GetComponent<SpriteRenderer>();
            Assert.True(r.enabled);
            Assert.Equal("NewBG/1/Tower", r.sprite.name);
        });
    }

    [Fact]
    public void A_missing_picture_leaves_its_layer_fully_transparent()
    {
        using var scene = new FieldAmbienceBuilderScene(Theme(5), missing: new[] { "NewBG/5/Fr" });
        scene.Host.Step();
        Assert.Null(BackgroundManager.instance.fr.sprite);
        Assert.Equal(0f, BackgroundManager.instance.fr.color.a);
        // Only the layer without a picture is hidden; the backdrop of the same theme stays opaque.
        Assert.Equal(1f, BackgroundManager.instance.background.color.a);
    }

    /// <summary>
    /// The cloud rows end in a slash because only the folder is fixed for those themes. StartsWith
    /// then accepts any picture from it, and five enemies give several picks a chance to show.
    /// </summary>
    [Theory]
    [InlineData(0, "Plates/Basic")]
    [InlineData(2, "Plates/Basic")]
    [InlineData(6, "Plates/Retro")]
    [InlineData(4, "Plates/Cloud/")]
    [InlineData(9, "Plates/Cloud/")]
    public void Every_enemy_stands_on_the_plate_of_the_theme(int theme, string plate)
    {
        var enemies = new List<GameObject>();
        using var scene = new FieldAmbienceBuilderScene(Theme(theme), c => { for (int i = 0; i < 5; i++) enemies.Add(Enemy(c)); });
        scene.Host.Step();
        Assert.All(enemies, e => Assert.StartsWith(plate, e.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>().sprite.name));
    }
}
