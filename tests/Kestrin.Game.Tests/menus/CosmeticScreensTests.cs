/*
 * Covers the screens where a sword, trail or background is chosen, and the checks that keep a
 * saved choice within what is unlocked. The screen tests open a popup with Opened, find a row with
 * Item, tap it with Tap and read the record; sword and trail rows store their number minus one,
 * background rows their number itself. One theory calls CosmeticChoices.Repair on a bare record.
 * The FieldGame tests check that the hero and the BackgroundManager show the choice, and that it
 * survives saving and loading.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Menus;

public class CosmeticScreensTests
{
    /// <summary>
    /// Finds the row now showing the given list position. Rows scaled to 0 count as not live and
    /// are skipped even if their id matches. A position without a live row throws, so a test fails
    /// here and not on a null later.
    /// </summary>
    private static T Item<T>(MenuScene scene, string listName, int id) where T : ListItemParentScript
    {
        var list = scene.Host.Find(listName).GetComponent<ListItemManagerScript>();
        foreach (var item in list.myScrollContents)
            if (item.myId == id && item.transform.LocalScale.X > 0) return (T)item;
        throw new InvalidOperationException($"no live item {id} in {listName}");
    }

    /// <summary>
    /// Taps the centre of the row on the screen, so the choice passes through the pointer input and
    /// not through a direct call to the row.
    /// </summary>
    private static void Tap(MenuScene scene, ListItemParentScript item)
    {
        var c = Kestrin.Engine.UI.RectTransform.Of(item.gameObject).ScreenRect.center;
        scene.Host.Tap(c.X, c.Y);
    }

    /// <summary>
    /// Tests compare the term and not the translated text, so they do not depend on the language.
    /// </summary>
    private static string Term(Text text) => text.GetComponent<Localize>().Term;

    /// <summary>
    /// Prepares the record, opens the popup and lets 0.6 s of frames pass before rows are looked
    /// up. The record must be ready first, because the rows show what it unlocks. The caller
    /// disposes the scene.
    /// </summary>
    private static MenuScene Opened(objectIndex index, Action<MainSave> prepare)
    {
        var scene = new MenuScene(prepare);
        scene.Popups.Popup(index, null, true);
        scene.Wait(0.6f);
        return scene;
    }

    [Fact]
    public void At_sword_level_10_swords_1_to_10_can_be_chosen_and_the_eleventh_is_a_black_shadow()
    {
        using var scene = Opened(objectIndex.inventoryPopup, d => d.swordLevel = 10);
        var current = Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 0);
        // Pictures count from 0, so the sword of level 10 is Swords/9.
        Assert.Equal("Swords/9", current.swordImage.sprite.name);
        Assert.Equal("currentSword", Term(current.swordNameText));
        var locked = Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 11);
        Assert.Equal(Color.Black, locked.swordImage.color);
        Assert.Equal("???2", Term(locked.swordNameText));

        Tap(scene, locked);
        // -1 means no sword is chosen, and the refused tap must leave it so.
        Assert.Equal(-1, scene.Save.swordSkin.Value);

        var fifth = Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 5);
        Assert.Equal("SwordName5", Term(fifth.swordNameText));
        Tap(scene, fifth);
        // Row 5 stores 4, because row 0 is the current sword and stores -1.
        Assert.Equal(4, scene.Save.swordSkin.Value);
        Assert.Equal(CosmeticListPopup.SelectedFace, fifth.GetComponent<Image>().color);
        var inventory = scene.PopupComponent<InventoryManager>(objectIndex.inventoryPopup);
        // A choice shows in two places, the row's colour and the frame laid over it, and both must
        // move together.
        Assert.Equal(fifth.transform.LocalPosition, inventory.selectedOutline.transform.LocalPosition);
        Assert.Equal(Color.White, current.GetComponent<Image>().color);

        // Tapping row 0 takes the choice back to -1 and clears the highlight of row 5.
        Tap(scene, current);
        Assert.Equal(-1, scene.Save.swordSkin.Value);
        Assert.Equal(Color.White, fifth.GetComponent<Image>().color);
    }

    [Fact]
    public void Past_level_501_the_current_sword_shows_the_last_picture()
    {
        // Counting on from the level would ask for Swords/501; the picture stops at 500.
        using var scene = Opened(objectIndex.inventoryPopup, d => d.swordLevel = 502);
        Assert.Equal("Swords/500", Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 0).swordImage.sprite.name);
    }

    [Fact]
    public void The_frame_follows_the_chosen_sword_when_it_scrolls_out_of_view_and_back()
    {
        // A stored 1 belongs to row 2.
        using var scene = Opened(objectIndex.inventoryPopup, d => { d.swordLevel = 10; d.swordSkin = 1; });
        var inventory = scene.PopupComponent<InventoryManager>(objectIndex.inventoryPopup);
        var chosen = Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 2);
        var at = chosen.transform.LocalPosition;
        Assert.Equal(at, inventory.selectedOutline.transform.LocalPosition);

        // A step after each jump lets the list place its rows anew, so the frame has to leave and
        // find its row again.
        inventory.ScrollBottom();
        scene.Host.Step();
        inventory.ScrollTop();
        scene.Host.Step();

        Assert.Equal(at, inventory.selectedOutline.transform.LocalPosition);
        // The row is looked up again, because another object may now show position 2.
        Assert.Equal(CosmeticListPopup.SelectedFace, Item<InventoryContentPanel>(scene, CosmeticScreensBuilder.SwordListName, 2).GetComponent<Image>().color);
    }

    [Fact]
    public void With_three_criticals_trails_0_to_4_are_open_and_a_locked_one_is_refused()
    {
        // Three criticals open the rows up to 4, so 5 is the first locked one.
        using var scene = Opened(objectIndex.trailPopup, d => d.maxCritical = 3);
        var fifth = Item<TrailPopupPanel>(scene, CosmeticScreensBuilder.TrailListName, 5);
        Assert.Equal(Color.Black, fifth.trailImage.color);
        Assert.Equal("???2", Term(fifth.trailText));
        Tap(scene, fifth);
        Assert.Equal(-1, scene.Save.trailColor.Value);

        var red = Item<TrailPopupPanel>(scene, CosmeticScreensBuilder.TrailListName, 4);
        Assert.Equal("red", Term(red.trailText));
        Tap(scene, red);
        // Row 4 stores 3, one less than its number.
        Assert.Equal(3, scene.Save.trailColor.Value);
    }

    [Fact]
    public void The_trail_pictures_match_the_colours_the_field_draws()
    {
        // Row n shows the colour the field draws for critical n - 1, so row 2 is compared with
        // CriticalColor(1). Rows 0 and 1 are left out.
        for (int n = 2; n < TrailPopupPanel.Colours.Length; n++)
            Assert.Equal(DamageSkin.CriticalColor(n - 1), TrailPopupPanel.Colours[n]);
    }

    [Fact]
    public void A_locked_background_names_its_unlock_levels_and_an_unlocked_one_becomes_the_field()
    {
        // The index into backgroundUnlock is the row number: entry 2 opens row 2.
        using var scene = Opened(objectIndex.backgroundPopup, d => d.backgroundUnlock[2] = true);
        var fifth = Item<BackgroundPopupPanel>(scene, CosmeticScreensBuilder.BackgroundListName, 5);
        Assert.Equal("???3", Term(fifth.backgroundText));
        var p = fifth.backgroundText.GetComponent<LocalizationParamsManager>();
        Assert.Equal("900", p.GetParameterValue("level"));
        Assert.Equal("400", p.GetParameterValue("tlevel"));
        // The first one needs a sword level below the open-ended ones: it names that level alone.
        var first = Item<BackgroundPopupPanel>(scene, CosmeticScreensBuilder.BackgroundListName, 1);
        Assert.Equal(BackgroundPopupPanel.SwordLevelUnlockTerm, Term(first.backgroundText));
        Assert.Equal("500", first.backgroundText.GetComponent<LocalizationParamsManager>().GetParameterValue("level"));
        Tap(scene, fifth);
        // The tap on the locked row leaves the default background, 0.
        Assert.Equal(0, scene.Save.myBackground.Value);

        var second = Item<BackgroundPopupPanel>(scene, CosmeticScreensBuilder.BackgroundListName, 2);
        Assert.Equal("BackgroundName2", Term(second.backgroundText));
        Tap(scene, second);
        // Unlike swords and trails, a background is stored under its own row number.
        Assert.Equal(2, scene.Save.myBackground.Value);
    }

    [Fact]
    public void The_category_buttons_show_one_section_at_a_time()
    {
        using var scene = Opened(objectIndex.inventoryPopup, null);
        Assert.NotNull(scene.Host.Find("InventorySwordSection"));
        // A hidden section is not found by name, so null here means that it is not shown.
        Assert.Null(scene.Host.Find("InventoryLookSection"));
        scene.Click("InventoryLooksTab");
        Assert.Null(scene.Host.Find("InventorySwordSection"));
        Assert.NotNull(scene.Host.Find("InventoryLookSection"));
        scene.Click("InventoryTrailButton");
        Assert.True(scene.Popups.IsOpen(objectIndex.trailPopup));
    }

    /// <summary>
    /// The columns are sword level, saved sword, criticals and saved trail, then the two expected
    /// values and the number of repairs. At level 10 the highest sword is stored as 9, so 50 falls
    /// back while 4 stays. Trail 0 is valid even without a critical; trail 7 is not.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 0, 0, -1, 0, 1)]         // a skin above the sword level
    [InlineData(10, 4, 0, 7, 4, -1, 1)]          // a trail beyond the criticals ever reached
    [InlineData(600, 499, 7, 6, 499, 6, 0)]      // all unlocked: nothing changes
    [InlineData(10, -9, 0, 40, -1, -1, 2)]       // a damaged record
    public void A_saved_look_that_is_not_unlocked_falls_back_to_the_default_with_one_line_each(int swordLevel, int skin, int criticals, int trail, int expectSkin, int expectTrail, int lines)
    {
        var d = new MainSave();
        d.Init(null);
        d.swordLevel = swordLevel;
        d.swordSkin = skin;
        d.maxCritical = criticals;
        d.trailColor = trail;
        using var log = new DebugLog { WriteToConsole = false };
        // Repair returns how many choices it reset: one for each bad value, none when both are
        // unlocked.
        Assert.Equal(lines, CosmeticChoices.Repair(d, log));
        Assert.Equal(expectSkin, d.swordSkin.Value);
        Assert.Equal(expectTrail, d.trailColor.Value);
    }

    [Fact]
    public void The_next_run_shows_the_chosen_sword_and_background_and_a_locked_saved_background_falls_back()
    {
        // Each game sits in its own block, so the first is disposed before the second starts; both
        // are read through the static BackgroundManager.instance.
        using (var game = new FieldGame(prepare: d => { d.swordLevel = 30; d.swordSkin = 12; d.backgroundUnlock[3] = true; d.myBackground = 3; }))
        {
            Assert.Equal("Swords/12", game.Hero.GetComponent<SpriteRenderer>().sprite.name);
            Assert.Equal("NewBG/3/BG", BackgroundManager.instance.background.sprite.name);
        }
        // Neither choice is unlocked in this record, so the start must replace both.
        using (var game = new FieldGame(prepare: d => { d.myBackground = 9; d.swordSkin = 400; }))
        {
            Assert.Equal(0, game.Data.myBackground.Value);
            Assert.Equal(-1, game.Data.swordSkin.Value);
            Assert.Equal("NewBG/0/BG", BackgroundManager.instance.background.sprite.name);
            // Single fails on a missing line as well as on a repeated one.
            Assert.Single(game.Host.Runtime.Log.Recent, l => l.Contains("Saved background 9"));
            Assert.Single(game.Host.Runtime.Log.Recent, l => l.Contains("Saved sword picture 400"));
        }
    }

    [Fact]
    public void A_chosen_sword_and_background_show_at_once_and_come_back_after_a_restart()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 30; d.backgroundUnlock[2] = true; });
        var popups = PopupManager.instance;
        popups.Popup(objectIndex.inventoryPopup, null, true);
        game.Step(40);
        var swords = popups.popupObjects[(int)objectIndex.inventoryPopup].GetComponent<InventoryManager>().myScrollView;
        TapItem(game, swords, 8);
        Assert.Equal(7, game.Data.swordSkin.Value);
        // The hero changes during the same run, straight after the tap.
        Assert.Equal("Swords/7", game.Hero.GetComponent<SpriteRenderer>().sprite.name);
        popups.HidePopup(objectIndex.inventoryPopup, true);

        popups.Popup(objectIndex.backgroundPopup, null, true);
        game.Step(40);
        var themes = popups.popupObjects[(int)objectIndex.backgroundPopup].GetComponent<BackgroundPopup>().myScrollView;
        TapItem(game, themes, 5); // locked: refused
        TapItem(game, themes, 2);
        Assert.Equal(2, game.Data.myBackground.Value);
        Assert.Equal("NewBG/2/BG", BackgroundManager.instance.background.sprite.name);

        // The periodic save writes the choices; the next start reads them back.
        SaveManager.SaveData();
        // LoadData reads the file, so the writer must finish first; otherwise the old choices
        // could come back.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
        SaveManager.LoadData();
        Assert.Equal(7, SaveManager.PlayerData.swordSkin.Value);
        Assert.Equal(2, SaveManager.PlayerData.myBackground.Value);
    }

    /// <summary>
    /// The counterpart of Item and Tap for a running field. It returns right after the tap, so the
    /// loop does not go on over a list that the tap may have changed, and it throws when no live
    /// row has the id.
    /// </summary>
    private static void TapItem(FieldGame game, ListItemManagerScript list, int id)
    {
        foreach (var item in list.myScrollContents)
        {
            if (item.myId != id || item.transform.LocalScale.X <= 0) continue;
            var c = Kestrin.Engine.UI.RectTransform.Of(item.gameObject).ScreenRect.center;
            game.Host.Tap(c.X, c.Y);
            return;
        }
        throw new InvalidOperationException($"no live item {id}");
    }
}
