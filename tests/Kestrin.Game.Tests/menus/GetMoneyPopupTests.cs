/*
 * Tests how gold comes in outside the fight: the popup at the end of a run, and the shop offers
 * that turn crystals into gold. The end popup pays the base amount on OK, or adds a video reward
 * after a countdown; then the score is cleared and the next run loads, seen as Loads reaching 2. A
 * shop offer leads to a confirm popup, which gets cost and multiplier as text arguments and pays
 * that multiple of the best score. Results are read from the save record and from the captions.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Ads;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

public class GetMoneyPopupTests
{
    /// <summary>The run has ended with this score: the money popup is up and settled.</summary>
    private static MenuScene RunEndedWith(double score, params int[] pets)
    {
        var scene = new MenuScene(save =>
        {
            save.realScore = score;
            foreach (var pet in pets) save.pets[pet] = true;
        });
        // Popups already open are closed first. The score has to be in the record by now, because
        // the money popup works out its amounts from it.
        scene.Popups.HidePopupAll();
        scene.Popups.Popup(objectIndex.getMoneyPopup, null, true);
        scene.Wait(1.1f);
        return scene;
    }

    /// <summary>
    /// Without bonuses the base amount equals the score, and the video offers five times as much.
    /// OK adds the same 1000 to realEgoExp.
    /// </summary>
    [Fact]
    public void OK_takes_the_score_as_gold_and_starts_the_next_run()
    {
        using var scene = RunEndedWith(1000);
        Assert.Equal("1.0 k", scene.TextOf("EarningCoinText").text);
        Assert.Equal("5.0 k", scene.TextOf("RewardText").text);

        scene.Click(GetMoneyPopup.OkButtonName);
        scene.Host.Step();

        Assert.Equal(1000d, scene.Save.realMoney.Value);
        Assert.Equal(0d, scene.Save.realScore.Value);
        Assert.Equal(1000d, scene.Save.realEgoExp.Value);
        // The first load of the scene counts as 1, so 2 means that one new run has started.
        Assert.Equal(2, scene.Loads);
        Assert.False(scene.Popups.IsOpen(objectIndex.getMoneyPopup));
    }

    /// <summary>
    /// The video reward comes on top of the base amount: 1000 + 5000 = 6000. Pet 6 doubles the
    /// reward but not the base, hence 1000 + 10000 = 11000.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "5.0 k", 6000d)]
    [InlineData(new[] { 6 }, "10.0 k", 11000d)]
    public void Watching_the_countdown_to_the_end_pays_the_video_reward(int[] pets, string rewardCaption, double gold)
    {
        using var scene = RunEndedWith(1000, pets);
        Assert.Equal(rewardCaption, scene.TextOf("RewardText").text);

        scene.Click("GetMoneyRewardButton");
        Assert.True(scene.Popups.IsOpen(objectIndex.fakeAdsPopup));
        // 700 is the limit of steps to wait, not the length of the countdown; the test goes on as
        // soon as the next run has loaded.
        scene.Host.StepUntil(() => scene.Loads == 2, "the next run starts after the countdown", 700);

        Assert.Equal(gold, scene.Save.realMoney.Value);
        Assert.Equal(0d, scene.Save.realScore.Value);
    }

    [Fact]
    public void Pets_1_and_2_ability_16_and_money_jewels_raise_the_base_amount()
    {
        using var scene = new MenuScene(save =>
        {
            save.realScore = 1000;
            save.pets[1] = true;
            save.pets[2] = true;
            save.abilityIndex[0] = 16; // 600 % at rank 0
            save.abilityRank[0] = 0;
        });
        // Set after the scene exists and before the popup opens, so that the amount includes it;
        // RunEndedWith leaves no room for this step.
        JewelManager.effectInstance.SetEffect("money", 25f);
        scene.Popups.Popup(objectIndex.getMoneyPopup, null, true);
        scene.Wait(1.1f);

        var popup = scene.PopupComponent<GetMoneyPopup>(objectIndex.getMoneyPopup);
        // The bonuses add up instead of multiplying each other: 5 with both pets, 6 for the 600 %
        // and 0.25 for money 25, so 1000 * 11.25 = 11250.
        Assert.Equal(1000 * (5 + 6 + 0.25), popup.earnCoin);
        Assert.Equal(1f, scene.Host.Find("Gold100%").transform.LocalScale.X, 3);
        Assert.Equal(0f, scene.Host.Find("RewardBooster").transform.LocalScale.X);
    }

    /// <summary>
    /// 1 - 2.5 = -1.5 would turn a score of 1000 into -1500. The amount is held at 0, so OK takes
    /// no gold away.
    /// </summary>
    [Fact]
    public void A_money_penalty_larger_than_the_bonuses_gives_nothing_rather_than_a_debt()
    {
        using var scene = new MenuScene(save => save.realScore = 1000);
        JewelManager.effectInstance.SetEffect("money", -250f);
        scene.Popups.Popup(objectIndex.getMoneyPopup, null, true);
        scene.Wait(1.1f);

        Assert.Equal(0d, scene.PopupComponent<GetMoneyPopup>(objectIndex.getMoneyPopup).earnCoin);
        scene.Click(GetMoneyPopup.OkButtonName);
        Assert.Equal(0d, scene.Save.realMoney.Value);
    }

    /// <summary>
    /// Pet 0 disables OK, which leaves the video. After 5 s the countdown is still running, so the
    /// exit forfeits the gold, yet the score is cleared and the next run loads.
    /// </summary>
    [Fact]
    public void With_pet_0_only_the_video_pays_and_leaving_it_early_ends_the_run_without_gold()
    {
        using var scene = RunEndedWith(1000, 0);
        Assert.False(scene.Host.Find(GetMoneyPopup.OkButtonName).GetComponent<Button>().interactable);
        Assert.Equal(1f, scene.Host.Find("RemoveRewardPet").transform.LocalScale.X, 3);

        scene.Click("GetMoneyRewardButton");
        scene.Wait(5f);
        scene.Click("FakeAdsExitButton");
        scene.Host.Step();

        Assert.Equal(0d, scene.Save.realMoney.Value);
        Assert.Equal(0d, scene.Save.realScore.Value);
        Assert.Equal(2, scene.Loads);
    }

    /// <summary>
    /// 3 * 5000 = 15000 gold for 10 of the 25 crystals, which leaves 15.
    /// </summary>
    [Fact]
    public void An_exchange_shows_and_pays_its_multiple_of_the_best_score_for_its_cristal()
    {
        using var scene = new MenuScene(save => { save.realHighscore = 5000; save.cristal = 25; });
        scene.Click("SideMenuButton");
        scene.Wait(0.6f);
        scene.Click("ShopButton");
        var caption = scene.Host.Find("ExchangeQuantity0");
        var exchange = caption.GetComponent<coinExchangeScript>();
        // Cost and multiplier are set on the live offer, and the step after them lets it refresh
        // its caption.
        exchange.cost = 10;
        exchange.multiplier = 3;
        scene.Host.Step();
        Assert.Equal("15.0 k", caption.GetComponent<LocalizationParamsManager>().GetParameterValue("exchangeQuantity"));

        scene.Click("ExchangeButton0");
        Assert.Equal(new[] { "10", "3" }, scene.Popups.arguments);
        scene.Wait(0.6f);
        scene.Click("ExchangeBuyButton");

        Assert.Equal(15000d, scene.Save.realMoney.Value);
        Assert.Equal(15, (int)scene.Save.cristal);
        Assert.False(scene.Popups.IsOpen(objectIndex.confirmPopup));
    }

    /// <summary>
    /// The popup opens with exactly enough crystals, then one goes missing. Buy has to check the
    /// record again at that moment, and it closes the popup without charging.
    /// </summary>
    [Fact]
    public void Cristal_that_ran_short_while_confirming_buys_nothing()
    {
        using var scene = new MenuScene(save => { save.realHighscore = 5000; save.cristal = 10; });
        scene.Popups.Popup(objectIndex.confirmPopup, new[] { "10", "1" }, true);
        scene.Save.cristal = 9;

        scene.PopupComponent<ExchangeConfirmPopup>(objectIndex.confirmPopup).Buy();

        Assert.Equal(0d, scene.Save.realMoney.Value);
        Assert.Equal(9, (int)scene.Save.cristal);
        Assert.False(scene.Popups.IsOpen(objectIndex.confirmPopup));
    }

    // An offer that cannot be made looks disabled, and a tap on it says why instead of doing nothing.
    [Theory]
    [InlineData(5000d, 9, coinExchangeScript.NeedCrystalsTerm)]
    [InlineData(0d, 50, coinExchangeScript.NeedBestScoreTerm)]
    [InlineData(0d, 0, coinExchangeScript.NeedCrystalsTerm)]
    [InlineData(5000d, 10, null)]
    public void An_offer_that_cannot_be_made_is_greyed_and_a_tap_says_why(double best, int cristal, string why)
    {
        // When crystals and best score are both missing, the crystals are named first. Exactly 10
        // crystals for a cost of 10 are enough, so that row has no reason and leads to the confirm
        // popup.
        using var scene = new MenuScene(save => { save.realHighscore = best; save.cristal = cristal; });
        scene.Click("SideMenuButton");
        scene.Wait(0.6f);
        scene.Click("ShopButton");
        var exchange = scene.Host.Find("ExchangeQuantity0").GetComponent<coinExchangeScript>();
        exchange.cost = 10;
        scene.Host.Step();
        Assert.Equal(why != null, exchange.IsShownUnaffordable);

        scene.Click("ExchangeButton0");
        if (why == null)
        {
            Assert.True(scene.Popups.IsOpen(objectIndex.confirmPopup));
            return;
        }
        Assert.False(scene.Popups.IsOpen(objectIndex.confirmPopup));
        Assert.True(scene.Popups.IsOpen(objectIndex.messagePopup));
        // The reason is passed to the message popup as a term, not as finished text.
        Assert.Equal(new[] { why }, scene.Popups.arguments);
        Assert.Equal(cristal, (int)scene.Save.cristal);
    }
}
