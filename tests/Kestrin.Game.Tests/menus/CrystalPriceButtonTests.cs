/*
 * Checks that crystal-priced buttons follow the player's balance, both on screen and in the save.
 * One theory takes each button through both sides of its price: one crystal short, where a tap may
 * only open the message, then exactly the price, where it must look live again. The look is judged
 * by LooksGreyed from what the recorder saw drawn, and the save by comparing Snapshot strings
 * around the tap.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Menus;

public class CrystalPriceButtonTests
{
    // How a button is reached: the tab, the entry button (null when the tab's group holds the button itself), the button.
    [Theory]
    [InlineData(MenuCategory.Power, "MenuAbilitiesButton", "AbilityRollButton", 1)]
    [InlineData(MenuCategory.Power, "MenuSubHeroesButton", "GachaButton", 10)]
    [InlineData(MenuCategory.Power, "MenuSubHeroesButton", "MultiGachaButton", 100)]
    [InlineData(MenuCategory.Boss, null, "MenuBossTicketButton", 20)]
    public void A_crystal_button_the_player_cannot_pay_looks_disabled_says_why_and_buys_nothing(MenuCategory tab, string entry, string buttonName, int price)
    {
        // One crystal short is the nearest failing balance, for example 99 for a price of 100.
        // With the exact price set further down, it pins the limit at "at least the price".
        using var game = new PowerGame(d => d.cristal = price - 1);
        var recorder = game.Host.Record();
        game.Click(MainMenuBarBuilder.TabName(tab));
        game.Settle();
        if (entry != null) { game.Click(entry); game.Settle(); }
        var button = game.Host.Find(buttonName);
        var look = button.GetComponent<CrystalPriceButton>();
        Assert.Equal(price, look.price);
        game.Host.Step();
        Assert.True(look.IsShownUnaffordable);
        Assert.True(recorder.TryFind(button.GetComponent<Image>(), out var drawn), buttonName + " is drawn");
        Assert.True(LooksGreyed(drawn), $"{buttonName} is drawn live with {price - 1} of {price} crystals");

        string before = Snapshot(game.Data);
        int saves = game.Saves;
        // A and C are opposite corners of the drawn quad, so the tap lands where the picture was
        // really drawn.
        var centre = (drawn.A + drawn.C) / 2;
        game.Host.Tap(centre.X, centre.Y);
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.messagePopup), "a tap says why");
        Assert.Equal(CrystalPriceButton.NeedCrystalsTerm, game.Host.Find("MessageText").GetComponent<Localize>().Term);
        Assert.Contains("Achievements", game.TextOf("MessageText"));
        Assert.Equal(before, Snapshot(game.Data));
        Assert.Equal(saves, game.Saves);

        // Once the crystals are there the same button is live again.
        game.Click("MessageOKButton");
        game.Settle();
        game.Data.cristal = price;
        if (!button.activeInHierarchy) { game.Click(MainMenuBarBuilder.TabName(tab)); game.Settle(); } // a group button's tap closed its group
        game.Host.Step();
        Assert.False(look.IsShownUnaffordable);
        Assert.True(recorder.TryFind(button.GetComponent<Image>(), out drawn));
        Assert.False(LooksGreyed(drawn), buttonName + " stays greyed with the price in hand");
    }

    /// <summary>
    /// Without a texture name the colour alone decides: red and green must both be below 0.7, and
    /// blue is not looked at.
    /// </summary>
    private static bool LooksGreyed(DrawItem drawn) =>
        drawn.Texture?.name?.Contains("Inactive") == true || (drawn.ColorA.r < 0.7f && drawn.ColorA.g < 0.7f);

    /// <summary>
    /// Lists are written out element by element, so two snapshots of the same live save compare by
    /// content.
    /// </summary>
    private static string Snapshot(MainSave d) =>
        $"{d.cristal.Value} {d.bossEntranceSecond.Value} {d.bossEntrancePurchaseCount.Value} {string.Join(",", d.heros.Select(h => h.Value))} {string.Join(",", d.abilityIndex.Select(a => a.Value))} {string.Join(",", d.abilityRank.Select(a => a.Value))}";
}
