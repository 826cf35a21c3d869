/*
 * Covers the boss tickets outside the fight: buying them with crystals in the boss menu of the
 * field scene, their daily refill, and the way from that menu to the boss scene. The tests drive a
 * FieldGame, open the menu with OpenBossMenu and click its buttons, then compare the save with the
 * labels and the message shown. Tickets held and purchases left are two separate numbers, and a
 * purchase moves them in opposite directions.
 */
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Boss;

public class BossTicketTests
{
    private static void OpenBossMenu(FieldGame game)
    {
        // The frames after the click let the menu open before its buttons are used.
        game.Host.Click("MenuBossTab");
        game.Step(30);
    }

    private static string Label(FieldGame game) => game.Host.Find("BossEntranceCount").GetComponent<Text>().text;

    // The fight button shows the tickets held; the purchase button the purchases left today.
    private static string Held(FieldGame game) => game.Host.Find("BossTicketsHeldCount").GetComponent<Text>().text;

    [Fact]
    public void Buying_a_ticket_spends_crystals_shows_the_purchases_left_and_is_saved()
    {
        using var game = new FieldGame(prepare: d => { d.cristal = 100; d.bossEntranceSecond = 5; });
        OpenBossMenu(game);
        Assert.Equal("30/30", Label(game));
        Assert.Equal("5", Held(game));
        game.Host.Click("MenuBossTicketButton");
        game.Step();
        // The price comes from BossBalance, so a new price needs no change here as long as 100
        // crystals can pay it.
        Assert.Equal(100 - Kestrin.Content.BossBalance.TicketPrice, (int)game.Data.cristal);
        Assert.Equal(6, (int)game.Data.bossEntranceSecond);
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        Assert.Equal("purchased", game.Host.Find("MessageText").GetComponent<Kestrin.Engine.Localization.Localize>().Term);
        // The message needs time to open before its button is clicked, and time to close before
        // the menu is used again.
        game.Step(40);
        game.Host.Click("MessageOKButton");
        game.Step(40);
        OpenBossMenu(game);
        Assert.Equal("29/30", Label(game));
        Assert.Equal("6", Held(game));

        // The purchase is on disk: a fresh load reads it back.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(5)));
        // Loading replaces PlayerData, so the values checked below come from the disk and not from
        // the running game.
        SaveManager.LoadData();
        Assert.Equal(6, (int)SaveManager.PlayerData.bossEntranceSecond);
        Assert.Equal(29, (int)SaveManager.PlayerData.bossEntrancePurchaseCount);
    }

    [Fact]
    public void Too_few_crystals_buy_nothing_and_say_where_crystals_come_from()
    {
        // One crystal short of the price, the closest case that must still be refused.
        using var game = new FieldGame(prepare: d => { d.cristal = Kestrin.Content.BossBalance.TicketPrice - 1; d.bossEntranceSecond = 1; });
        OpenBossMenu(game);
        game.Host.Click("MenuBossTicketButton");
        game.Step();
        Assert.Equal(Kestrin.Content.BossBalance.TicketPrice - 1, (int)game.Data.cristal);
        Assert.Equal(1, (int)game.Data.bossEntranceSecond);
        // A refused purchase must not use up one of the day's 30 either.
        Assert.Equal(30, (int)game.Data.bossEntrancePurchaseCount);
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        Assert.Equal(CrystalPriceButton.NeedCrystalsTerm, game.Host.Find("MessageText").GetComponent<Kestrin.Engine.Localization.Localize>().Term);
    }

    [Fact]
    public void Exhausted_purchases_say_so_and_spend_nothing()
    {
        // Crystals are plentiful, so the refusal can only come from the used-up purchases.
        using var game = new FieldGame(prepare: d => { d.cristal = 1000; d.bossEntrancePurchaseCount = 0; });
        OpenBossMenu(game);
        game.Host.Click("MenuBossTicketButton");
        game.Step();
        Assert.Equal(1000, (int)game.Data.cristal);
        Assert.True(PopupManager.instance.IsOpen(objectIndex.messagePopup));
        Assert.Equal("cannotBuyBossTicket", game.Host.Find("MessageText").GetComponent<Kestrin.Engine.Localization.Localize>().Term);
    }

    /// <summary>
    /// The result is the larger of held and maximum: 2 of 5 fills up to 5, while 8 of 5 stays 8, so
    /// bought tickets are not lost.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(8, 5, 8)]
    [InlineData(5, 5, 5)]
    public void The_daily_refill_fills_up_to_the_maximum_and_keeps_bought_tickets_above_it(int held, int max, int after)
    {
        using var game = new FieldGame(prepare: d => { d.bossEntranceSecond = held; d.bossEntranceMax = max; d.bossEntrancePurchaseCount = 3; d.lastDate = 20260101; });
        // The day handed in is later than the saved lastDate, which makes the reset run and return
        // true. It also brings the purchases back from 3 to 30.
        Assert.True(SaveManager.singletone.ApplyDailyReset("20260102", null));
        Assert.Equal(after, (int)game.Data.bossEntranceSecond);
        Assert.Equal(30, (int)game.Data.bossEntrancePurchaseCount);
    }

    [Fact]
    public void The_fight_button_takes_the_player_to_the_boss_scene()
    {
        using var game = new FieldGame();
        OpenBossMenu(game);
        game.Host.Click("MenuBossFightButton");
        game.Host.StepUntil(() => game.Host.Runtime.Scenes.ActiveScene.name == "BossScene", "the boss scene is loaded", 60);
        // The scene is already active at this point; its popup needs these frames to open.
        game.Step(2);
        Assert.True(PopupManager.instance.IsOpen((int)bossSceneIndex.bossSelectPopup));
        // The flag is static and outlives the scene. The open selection closes it, so it is set
        // back for the tests that follow.
        BossAttackSystem.canGetMouseInput = true;
    }
}
