/*
 * Drives the ability and element screens of a running PowerGame with clicks, held presses and
 * frame steps, then compares the shown texts, the live record in game.Data and the count of saves.
 * The ability tests start from AbilityScreen, which sets three slots and opens the screen; they
 * cover prices, locks, the question before a high rank is lost, and damaged slots. The element
 * tests cover the price curve, a tap, a hold and sliding off the button. Where a result must
 * outlast the session, the test calls Restart and reads SaveManager.PlayerData instead of the live
 * record.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Menus;

public class AbilityAndElementScreensTests
{
    // Every ability and element value is a share in percent (critical chance and damage are percent points).
    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    public void Every_ability_and_element_line_shows_its_value_as_a_percentage(string language)
    {
        var texts = Kestrin.Content.Texts.TextTables.Parse(language);
        var terms = Enumerable.Range(0, 17).Select(i => "AbilityInformation" + i).Concat(Enumerable.Range(0, 5).Select(i => "ElementText" + i));
        // Keeps the terms whose text lacks the placeholder directly followed by a percent sign, so
        // a failure lists each offending term with its text.
        Assert.Empty(terms.Where(t => !texts[t].Contains("{[value]}%")).Select(t => $"{t}: {texts[t]}"));
    }

    /// <summary>
    /// Starts a game with the three slots given and opens the ability screen. The slots go into the
    /// save before the start and again into the live record after it, so the screen opens on
    /// exactly these values even if loading changed them. Both arrays need at least three entries,
    /// and the caller disposes the game.
    /// </summary>
    private static PowerGame AbilityScreen(int cristal, int[] abilities, int[] ranks)
    {
        var game = new PowerGame(save =>
        {
            save.cristal = cristal;
            for (int i = 0; i < 3; i++) { save.abilityIndex[i] = abilities[i]; save.abilityRank[i] = ranks[i]; }
        });
        for (int i = 0; i < 3; i++) { game.Data.abilityIndex[i] = abilities[i]; game.Data.abilityRank[i] = ranks[i]; }
        game.OpenPower("MenuAbilitiesButton");
        return game;
    }

    /// <summary>
    /// The price follows how many slots are locked, not which ones.
    /// </summary>
    [Theory]
    // protected slots, price
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 10)]
    [InlineData(new[] { 0, 2 }, 50)]
    public void A_roll_charges_by_the_slots_locked_and_redraws_only_the_others(int[] locked, int price)
    {
        // The dearest case, two rolls at 50, uses up exactly these 100 crystals.
        using var game = AbilityScreen(100, new[] { 16, 16, 16 }, new[] { 0, 0, 0 });
        foreach (int slot in locked) game.Click("AbilityLockButton" + slot);
        Assert.Equal(price.ToString(), game.TextOf("AbilityPriceText"));
        Assert.All(locked, s => Assert.True(game.Host.Find("AbilityLockIcon" + s).activeSelf));

        // Collects what each slot held after each roll, as ability * 10 + rank. The starting
        // slots, ability 16 at rank 0, therefore read 160.
        var seen = new HashSet<int>[3] { new(), new(), new() };
        int saves = game.Saves;
        for (int roll = 1; roll <= 2; roll++)
        {
            game.Click("AbilityRollButton");
            for (int s = 0; s < 3; s++) seen[s].Add(game.Data.abilityIndex[s] * 10 + game.Data.abilityRank[s]);
            Assert.Equal(100 - roll * price, game.Data.cristal.Value);
            Assert.Equal(saves + roll, game.Saves);
        }
        for (int s = 0; s < 3; s++)
        {
            if (locked.Contains(s)) Assert.Equal(new HashSet<int> { 160 }, seen[s]);
            var shown = game.Host.Find("AbilityEffectText" + s).GetComponent<Localize>();
            Assert.Equal("AbilityInformation" + game.Data.abilityIndex[s], shown.Term);
            // The shown number is the rank's multiplier times the ability's base value, worked out
            // here from the record after the last roll.
            int value = AbilityButtonScript.RankMultipliers[game.Data.abilityRank[s]] * game.Data.abilityValues[game.Data.abilityIndex[s]];
            Assert.Equal(value.ToString(), shown.GetComponent<LocalizationParamsManager>().GetParameterValue("value"));
        }
        // A random roll may draw ability 16 at rank 0 again, so one unlocked slot that showed
        // something else in either roll is enough.
        Assert.Contains(seen.Where((_, s) => !locked.Contains(s)), set => set.Count > 1 || !set.Contains(160));
    }

    [Fact]
    public void A_rank_4_slot_of_the_gold_ability_reads_12000_and_all_three_locked_cannot_roll()
    {
        using var game = AbilityScreen(100, new[] { 16, 0, 1 }, new[] { 4, 0, 0 });
        Assert.Equal("Gold after a run +12000% of the score", game.Host.Find("AbilityEffectText0").GetComponent<Localize>().TranslatedText);
        Assert.Equal("Legendary", game.TextOf("AbilityRankText0"));
        for (int s = 0; s < 3; s++) game.Click("AbilityLockButton" + s);
        Assert.Equal("0", game.TextOf("AbilityPriceText"));
        // The price of 0 does not mean a free roll: with nothing left to redraw, the click must
        // leave the crystals alone.
        game.Click("AbilityRollButton");
        Assert.Equal(100, game.Data.cristal.Value);
    }

    [Fact]
    public void Rolling_away_a_rank_3_asks_first_dismissing_charges_nothing_and_confirming_rolls()
    {
        // One crystal pays for exactly one roll without locks, and the rank 3 in slot 1 is what
        // brings up the question.
        using var game = AbilityScreen(1, new[] { 2, 5, 7 }, new[] { 0, 3, 0 });
        game.Click("AbilityRollButton");
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.abilityRerollPopup));
        Assert.Equal(1, game.Data.cristal.Value);

        game.Click("ReallyRollCancelButton");
        game.Settle();
        Assert.False(game.Popups.IsOpen(objectIndex.abilityRerollPopup));
        Assert.Equal(1, game.Data.cristal.Value);
        Assert.Equal(3, game.Data.abilityRank[1].Value);

        // Locked, the rank 3 slot asks nothing; unlocked again, confirming rolls and spends the last crystal.
        game.Click("AbilityLockButton1");
        Assert.Equal("10", game.TextOf("AbilityPriceText"));
        game.Click("AbilityRollButton");
        Assert.False(game.Popups.IsOpen(objectIndex.abilityRerollPopup));
        Assert.Equal(1, game.Data.cristal.Value); // 10 needed, 1 held: nothing is bought, and the game says why
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.messagePopup));
        game.Click("MessageOKButton");
        game.Settle();
        // Unlocking brings the price back from 10 to 1, which the single crystal covers, and
        // exposes the rank 3 again.
        game.Click("AbilityLockButton1");
        game.Click("AbilityRollButton");
        game.Settle();
        game.Click("ReallyRollOKButton");
        game.Settle();
        Assert.Equal(0, game.Data.cristal.Value);
        Assert.False(game.Popups.IsOpen(objectIndex.abilityRerollPopup));
        Assert.True(game.Popups.IsOpen(objectIndex.abilityPopup));
        // Reading the record after a restart shows that the roll was saved and not just changed in
        // memory.
        game.Restart();
        Assert.Equal(0, SaveManager.PlayerData.cristal.Value);
    }

    /// <summary>
    /// Level 2 costs 100 * 1.2 * 1.2 = 144. Prices keep their fraction, so they are compared to six
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 100.0)]
    [InlineData(1, 120.0)]
    [InlineData(2, 144.0)]
    [InlineData(10, 619.17364224)]
    public void An_element_level_costs_100_times_1_2_to_the_level(int level, double price) =>
        Assert.Equal(price, ElementButton.PriceOf(level), 6);

    [Fact]
    public void A_tap_buys_one_level_shows_its_bonus_and_saves_once_on_release()
    {
        // Level 6 costs 100 * 1.2^6 = 298.5984. That leaves about 101 of the 400 gold, too little
        // for the next level at about 358, so the tap cannot buy twice. The bonus grows by 0.3 a
        // level: 1.8 at level 6, 2.1 at level 7.
        using var game = new PowerGame(save => { save.realMoney = 400; save.elementRank[1] = 6; });
        game.OpenPower("MenuElementsButton");
        Assert.Equal("Level 6\nHit bonus +1.8%", game.TextOf("ElementText1"));
        int saves = game.Saves;
        var button = game.Host.Find("ElementBuyButton1");
        var c = RectTransform.Of(button).ScreenRect.center;
        game.Host.Press(c.X, c.Y);
        game.Host.Step();
        game.Host.Release();
        game.Host.Step();

        Assert.Equal(7, game.Data.elementRank[1].Value);
        Assert.Equal(400 - ElementButton.PriceOf(6), game.Data.realMoney.Value, 6);
        Assert.Equal("Level 7\nHit bonus +2.1%", game.TextOf("ElementText1"));
        Assert.Equal(saves + 1, game.Saves);
        game.Restart();
        Assert.Equal(7, SaveManager.PlayerData.elementRank[1].Value);
    }

    [Fact]
    public void Holding_buys_faster_and_faster_and_stops_buying_when_the_gold_runs_out()
    {
        // The roughly 31 levels bought in two seconds cost about 142,000 gold together, so the
        // gold cannot run out before the test takes it away.
        using var game = new PowerGame(save => save.realMoney = 1e12);
        game.OpenPower("MenuElementsButton");
        var buy = game.Host.Find("ElementBuyButton0").GetComponent<ElementButton>();
        var c = RectTransform.Of(buy.gameObject).ScreenRect.center;
        game.Host.Press(c.X, c.Y);
        game.Host.Step();
        Assert.Equal(1, game.Data.elementRank[0].Value); // at once

        // Buys at 0, 0.3, 0.48, 0.588, 0.6528 s, then every 0.05 s: 11 levels within the first second.
        game.Host.Step(59);
        // Each gap is 0.6 of the one before (0.3, 0.18, 0.108, 0.0648) until it reaches 0.05. The
        // range leaves one level either way for frame timing.
        Assert.InRange(game.Data.elementRank[0].Value, 10, 12);
        int afterOneSecond = game.Data.elementRank[0];
        game.Host.Step(60);
        // A further second at one level per 0.05 s gives about 20.
        Assert.InRange(game.Data.elementRank[0] - afterOneSecond, 18, 21);

        // The gold runs out: no level more, and the hold keeps running harmlessly until the release.
        game.Data.realMoney = ElementButton.PriceOf(game.Data.elementRank[0]) - 1;
        int stuck = game.Data.elementRank[0];
        game.Host.Step(60);
        Assert.Equal(stuck, game.Data.elementRank[0].Value);
        Assert.True(game.Data.realMoney.Value > 0);
        // Counted while the button is still held, so the one extra save below belongs to the
        // release.
        int saves = game.Saves;
        game.Host.Release();
        game.Host.Step();
        Assert.False(buy.IsHolding);
        Assert.Equal(saves + 1, game.Saves);
    }

    [Fact]
    public void Sliding_off_the_button_stops_the_buying_and_saves()
    {
        using var game = new PowerGame(save => save.realMoney = 1e9);
        game.OpenPower("MenuElementsButton");
        var buy = game.Host.Find("ElementBuyButton2").GetComponent<ElementButton>();
        var c = RectTransform.Of(buy.gameObject).ScreenRect.center;
        game.Host.Press(c.X, c.Y);
        game.Host.Step(20);
        int saves = game.Saves;
        // Moves the pointer 600 to the left with the press still down; leaving the button has to
        // end the hold without a release.
        game.Host.MovePointer(c.X - 600, c.Y);
        game.Host.Step();
        // The level is read after the frame that notices the slide. A hold still running would add
        // about 20 levels in the 60 frames that follow.
        int level = game.Data.elementRank[2];
        game.Host.Step(60);
        Assert.False(buy.IsHolding);
        Assert.Equal(level, game.Data.elementRank[2].Value);
        // Checked before the release, so this save was caused by leaving the button.
        Assert.Equal(saves + 1, game.Saves);
        game.Host.Release();
        game.Host.Step();
    }

    [Fact]
    public void Ability_slots_out_of_range_open_the_screen_with_a_blank_slot_and_one_log_line()
    {
        // Slot 0 holds ability 40, above the highest index 16; slot 1 holds a real ability with
        // the impossible rank 9.
        using var game = AbilityScreen(5, new[] { 40, 3, 1 }, new[] { 0, 9, 0 });
        Assert.Equal("", game.TextOf("AbilityEffectText0"));
        Assert.Equal("Common", game.TextOf("AbilityRankText1"));
        // Closing and opening again checks that the second opening does not log the damage a
        // second time.
        game.Click("AbilityCloseButton");
        game.Settle();
        game.OpenPower("MenuAbilitiesButton");
        Assert.Equal(1, game.Host.Runtime.Log.Recent.Count(l => l.Contains("ability slots of the save record are out of range")));

        // A roll replaces the damaged slots with real ones (the stored rank 9 counts as above 2: it asks first).
        game.Click("AbilityRollButton");
        game.Settle();
        game.Click("ReallyRollOKButton");
        Assert.All(game.Data.abilityIndex, a => Assert.InRange(a.Value, 0, 16));
    }
}
