/*
 * Checks that the shade over the top counters follows the store and the power screens. One game
 * goes from the bare field to the store, back, and on to the jewel screen.
 */
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

/// <summary>The top counters are dimmed exactly while the field behind them is: under the store or an open screen.</summary>
public class TopBarShadeTests
{
    [Fact]
    public void The_counters_are_dimmed_while_the_store_or_a_screen_is_open_and_bright_again_after()
    {
        using var game = new PowerGame();
        var shade = game.Host.Runtime.Scenes.FindObjectOfType<TopBarShade>().shade;
        Assert.False(shade.activeSelf, "dimmed over the bare field");

        // The store is reached through the side menu, and each click settles before the next so
        // that its button is there to press.
        game.Click("SideMenuButton");
        game.Settle();
        game.Click("ShopButton");
        game.Settle();
        Assert.True(game.Host.Find("StorePanel") != null, "the store did not open");
        Assert.True(shade.activeSelf, "bright over the store");
        game.Click("StoreCloseButton");
        game.Settle();
        Assert.False(shade.activeSelf, "still dimmed after the store closed");

        game.OpenPower("MenuJewelsButton");
        Assert.True(shade.activeSelf, "bright over an open screen");
    }
}
