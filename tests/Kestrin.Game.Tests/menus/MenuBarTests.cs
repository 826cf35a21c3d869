/*
 * Tests the bottom menu bar and the screens behind it in the whole main scene, by tapping buttons
 * by name through PowerGame. A test opens a tab's group, then usually one of its entries, and
 * reads the outcome from PopupManager, the static AttackSystem.canGetMouseInput and the objects in
 * the scene. Clicks run one frame, so a test must call Settle after a close before it looks at
 * anything that changes only when the animation ends. The last test needs no scene and checks the
 * table of menu entries.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Menus;

public class MenuBarTests
{
    [Theory]
    [InlineData("MenuJewelsButton", objectIndex.jewelPopup, "JewelCloseButton")]
    [InlineData("MenuAbilitiesButton", objectIndex.abilityPopup, "AbilityCloseButton")]
    [InlineData("MenuElementsButton", objectIndex.elementPopup, "ElementCloseButton")]
    [InlineData("MenuSubHeroesButton", objectIndex.subheroPopup, "SubHeroCloseButton")]
    public void Each_power_entry_opens_its_screen_in_its_slot_and_its_close_button_puts_the_field_back(string entry, objectIndex index, string close)
    {
        // A fresh game per case, because an open popup and the input lock are static state that
        // would leak into the next case.
        using var game = new PowerGame();
        game.OpenPower(entry);
        Assert.True(game.Popups.IsOpen(index));
        Assert.False(AttackSystem.canGetMouseInput);
        // -1 means no group is open: picking an entry also folds away the Power group it was
        // picked from.
        Assert.Equal(-1, game.Host.Runtime.Scenes.Find("MenuBar").GetComponent<MenuBarScript>().openGroup);

        game.Click(close);
        game.Settle();
        Assert.False(game.Popups.IsOpen(index));
        // IsOpen turns false when the close starts, but the object is deactivated only when the
        // shrink ends, so this check relies on the Settle above.
        Assert.False(game.Popups.popupObjects[(int)index].activeSelf);
        Assert.True(AttackSystem.canGetMouseInput);
        Assert.Empty(game.Popups.popupStack); // a later Escape has nothing of it left to close
    }

    [Fact]
    public void A_tap_on_the_field_while_a_group_is_open_closes_the_group_and_charges_nothing()
    {
        using var game = new PowerGame();
        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Power));
        var group = game.Host.Find(MainMenuBarBuilder.GroupName(MenuCategory.Power));
        Assert.True(group.activeSelf);

        game.Host.Tap(FieldGame.FieldX, 1400);
        // The tap is spent on closing the group, so the field must not also take it as the start
        // of a charge.
        Assert.False(group.activeSelf);
        Assert.False(game.Game.Attack.IsCharging);

        // With the group closed, the same place charges the bar.
        game.Host.Press(FieldGame.FieldX, 1400);
        game.Host.Step(2);
        Assert.True(game.Game.Attack.IsCharging);
    }

    [Fact]
    public void Escape_closes_the_top_power_screen_first()
    {
        using var game = new PowerGame(save => save.jewels.Add(PowerGame.Jewel(1, 1, ("dmg", 3f))));
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.jewelInvenPopup));

        game.Host.Runtime.Input.FeedKeyTap(Kestrin.Engine.Input.KeyCode.Escape);
        // Three frames let the key reach a step that reads it. The inventory was opened over the
        // jewel screen, so one press may close only the inventory.
        game.Host.Step(3);
        Assert.False(game.Popups.IsOpen(objectIndex.jewelInvenPopup));
        Assert.True(game.Popups.IsOpen(objectIndex.jewelPopup));
    }

    [Fact]
    public void Escape_closes_an_open_group_or_the_side_menu_before_it_asks_to_quit()
    {
        using var game = new PowerGame();
        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Style));
        var group = game.Host.Find(MainMenuBarBuilder.GroupName(MenuCategory.Style));
        Assert.True(group.activeSelf);
        Escape(game);
        Assert.False(group.activeSelf);
        // An open message popup here would mean that the same key press both closed the group and
        // went on to the quit question.
        Assert.False(game.Popups.IsOpen(objectIndex.messagePopup));

        game.Click("SideMenuButton");
        var side = game.Host.Find("SideMenuButton").GetComponent<ButtonOpenPopup>();
        Assert.True(side.isOpen);
        Escape(game);
        Assert.False(side.isOpen);
        Assert.False(game.Popups.IsOpen(objectIndex.messagePopup));

        // With nothing left open, Escape asks.
        Escape(game);
        Assert.True(game.Popups.IsOpen(objectIndex.messagePopup));
    }

    [Fact]
    public void The_top_counters_lie_behind_the_screens_and_only_the_heroes_screen_brings_them_in_front_while_open()
    {
        using var game = new PowerGame();
        var counters = game.Host.Find("aboveUi").GetComponent<Kestrin.Engine.UI.Canvas>();
        // A larger plane distance lies further from the camera, so a value above PopupPlane puts
        // the counters behind the popups and a value below it puts them in front.
        Assert.True(counters.planeDistance > MainMenuBuilder.PopupPlane);

        game.OpenPower("MenuSubHeroesButton");
        Assert.True(counters.planeDistance < MainMenuBuilder.PopupPlane);
        game.Click("SubHeroCloseButton");
        game.Settle();
        Assert.True(counters.planeDistance > MainMenuBuilder.PopupPlane);

        // The screens opened later show them behind as before.
        game.OpenPower("MenuJewelsButton");
        Assert.True(counters.planeDistance > MainMenuBuilder.PopupPlane);
    }

    /// <summary>
    /// Taps Escape and lets the closing or opening it causes finish, so that a following press
    /// meets a scene at rest.
    /// </summary>
    private static void Escape(PowerGame game)
    {
        game.Host.Runtime.Input.FeedKeyTap(Kestrin.Engine.Input.KeyCode.Escape);
        game.Host.Step(3);
        game.Settle();
    }

    [Fact]
    public void Every_menu_entry_has_a_term_an_icon_and_a_screen_or_an_action()
    {
        Assert.All(MainMenuEntries.All, e =>
        {
            Assert.False(string.IsNullOrEmpty(e.Term));
            Assert.StartsWith("UI/", e.Icon);
            // The term is passed as the failure message, so a failing entry is named in the
            // report.
            Assert.True(e.Popup != null || e.Action != null, e.Term);
        });
        // Buttons are looked up by name, so two entries sharing one would make a click ambiguous.
        Assert.Equal(MainMenuEntries.All.Length, MainMenuEntries.All.Select(e => e.ButtonName).Distinct().Count());
    }
}
