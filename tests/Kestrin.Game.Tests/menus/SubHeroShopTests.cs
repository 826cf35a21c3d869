/*
 * Exercises the sub-hero shop: its grid of heroes, paid, free and mailed draws, the information
 * popup and the pet tab. Most tests go through Shop, which starts a PowerGame on a prepared save
 * and opens the screen; they then press buttons by name and compare the save record with what the
 * panel shows. One test instead builds a SubHeroPanel by hand on a bare host, to see it manage
 * without the scene's wiring. The record is reached through the static SaveManager.PlayerData, so
 * whatever a test puts there by hand it must also clear.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Menus;

public class SubHeroShopTests
{
    /// <summary>
    /// Returns with the shop open and its animations finished. The caller owns the game and must
    /// dispose it.
    /// </summary>
    private static PowerGame Shop(Action<MainSave> prepare)
    {
        var game = new PowerGame(prepare);
        game.OpenPower("MenuSubHeroesButton");
        return game;
    }

    /// <summary>
    /// Adds up levels, not heroes met. A draw raises one hero by one level, so on a record that
    /// starts with no levels this equals the number of draws made, even when a hero comes up twice.
    /// </summary>
    private static int Levels(MainSave save) => save.heros.Sum(h => h.Value);

    [Fact]
    public void The_grid_holds_one_button_per_sub_hero_in_three_columns_every_time_it_opens()
    {
        using var game = Shop(save => save.heros[4] = 3);
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        Assert.Equal(10, panel.Buttons.Count);
        // Ten buttons in threes need four rows. Button 9 stands alone in the last one: 9 / 3 = 3
        // and 9 % 3 = 0, so it is in the left column.
        Assert.Equal(1320f, panel.gridContent.sizeDelta.Y);
        Assert.Equal(new Vector3(-324, -1160, 0), panel.Buttons[9].transform.LocalPosition);
        var owned = panel.Buttons[4].GetComponent<SubHeroContentButton>();
        Assert.Equal("Lv 3", owned.levelText.text);
        var resources = game.Host.Runtime.Resources;
        Assert.Same(resources.Load<Kestrin.Engine.Rendering.Sprite>("SubHeroes/4"), owned.portraitImage.sprite);
        Assert.Equal(Kestrin.Engine.Mathematics.Color.White, owned.portraitImage.color);
        // Not met yet: the figure black on its own badge, so each of the nine reads as its shape, not a black disc.
        var unmet = panel.Buttons[0].GetComponent<SubHeroContentButton>();
        Assert.Same(resources.Load<Kestrin.Engine.Rendering.Sprite>("SubHeroes/Silhouette/0"), unmet.portraitImage.sprite);
        Assert.Equal(Kestrin.Engine.Mathematics.Color.White, unmet.portraitImage.color);
        Assert.NotSame(unmet.portraitImage.sprite, panel.Buttons[1].GetComponent<SubHeroContentButton>().portraitImage.sprite);

        game.Click("SubHeroCloseButton");
        game.Settle();
        game.OpenPower("MenuSubHeroesButton");
        Assert.Equal(10, panel.Buttons.Count);
        // The panel's own list could be right while old buttons still hang under the grid, so the
        // children are counted too. Those already being destroyed are left out, as they may still
        // be attached.
        Assert.Equal(10, panel.gridContent.gameObject.GetComponentsInChildren<SubHeroContentButton>().Count(b => !b.IsDestroying));
    }

    [Fact]
    public void A_grid_button_with_nothing_handed_finds_its_portrait_and_level_and_a_panel_without_a_scroll_view_grows_itself()
    {
        using var host = new Kestrin.Engine.Hosting.HeadlessHost();
        var rt = host.Runtime;
        var portraits = new Dictionary<string, Kestrin.Engine.Rendering.Sprite>();
        for (int i = 0; i < 10; i++) portraits["SubHeroes/" + i] = new Kestrin.Engine.Rendering.Sprite(null, new Kestrin.Engine.Mathematics.Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100);
        rt.Resources.AddProvider(new DictionaryProvider(portraits));
        // The record has to be in place before CustomStart, which builds the buttons from its
        // levels.
        SaveManager.PlayerData = new MainSave();
        SaveManager.PlayerData.Init();
        SaveManager.PlayerData.heros[2] = 5;
        // The button's fields are left unset, so it must find its parts among its children. Their
        // order counts: the checks below read the portrait from child 0 and the level from child
        // 2.
        var template = new Kestrin.Engine.Objects.Prefab("Hero", o =>
        {
            o.AddComponent<SubHeroContentButton>();
            rt.CreateObject("Portrait", o.transform).AddComponent<Image>();
            rt.CreateObject("Back", o.transform).AddComponent<Image>();
            rt.CreateObject("Level", o.transform).AddComponent<Text>();
        });
        var popup = rt.CreateObject("Panel");
        // The height and the offset are both values the panel has to replace, so the checks below
        // cannot pass on what was already there.
        RectTransform.Of(popup).sizeDelta = new Vector2(900, 100);
        RectTransform.Of(popup).anchoredPosition = new Vector2(30, 40);
        var panel = popup.AddComponent<SubHeroPanel>();
        panel.subHeroContent = template;
        // Set before CustomStart so that the grid is laid out for seven heroes: two full rows and
        // one hero over, which makes the three rows expected below. The width of 900 must stay.
        SaveManager.PlayerData.subHeroesCount = 7;
        panel.CustomStart();
        host.Step();

        Assert.Equal(new Vector2(900, 3 * SubHeroPanel.RowPitch), RectTransform.Of(popup).sizeDelta);
        Assert.Equal(Vector2.Zero, RectTransform.Of(popup).anchoredPosition);
        var met = panel.Buttons[2].GetComponent<SubHeroContentButton>();
        Assert.Same(portraits["SubHeroes/2"], met.transform.GetChild(0).gameObject.GetComponent<Image>().sprite);
        Assert.Equal("Lv 5", met.transform.GetChild(2).gameObject.GetComponent<Text>().text);
        // No silhouette pictures here: the portrait itself goes black.
        var unmet = panel.Buttons[0].GetComponent<SubHeroContentButton>().transform.GetChild(0).gameObject.GetComponent<Image>();
        Assert.Same(portraits["SubHeroes/0"], unmet.sprite);
        Assert.Equal(Kestrin.Engine.Mathematics.Color.Black, unmet.color);
        // The record is static and would otherwise be left behind for later tests.
        SaveManager.PlayerData = null;
    }

    /// <summary>
    /// Answers from the dictionary alone and reports failure for any path it lacks. It holds no
    /// "SubHeroes/Silhouette/" paths, which is what pushes the button to its fallback of blackening
    /// the portrait.
    /// </summary>
    private sealed class DictionaryProvider(Dictionary<string, Kestrin.Engine.Rendering.Sprite> sprites) : Kestrin.Engine.Resources.IResourceProvider
    {
        public bool TryLoad(string path, Type type, out object resource)
        {
            resource = sprites.TryGetValue(path, out var s) ? s : null;
            return resource != null;
        }
    }

    [Fact]
    public void A_draw_for_exactly_10_crystals_raises_one_hero_shows_it_and_saves_and_then_there_is_nothing_left_to_pay()
    {
        using var game = Shop(save => save.cristal = 10);
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        // Counted after the shop has opened, so that only saves made by the draw are compared.
        int saves = game.Saves;
        game.Click("GachaButton");
        Assert.Equal(0, game.Data.cristal.Value);
        Assert.Equal(1, Levels(game.Data));
        // Single also fails if the draw recorded no hero or more than one.
        int hero = panel.lastDraws.Single();
        Assert.Equal(1, game.Data.heros[hero].Value);
        Assert.True(panel.directingPanel.activeSelf);
        Assert.Equal(game.Host.Runtime.Localization.GetTranslation("SubHeroName" + hero), game.TextOf("DrawHeroName"));
        Assert.Equal("Lv 1", panel.Buttons[hero].GetComponent<SubHeroContentButton>().levelText.text);
        Assert.Equal(saves + 1, game.Saves);
        // The test does not pick which hero is drawn, so the check allows for the two cases where
        // a buff need not be positive: the enemyHpDebuff hero and a hero whose factor is 0.
        Assert.True(SubHeroSystem.instance.buffs[hero] > 0 || hero == (int)buffNames.enemyHpDebuff || SubHeroSystem.buffFactors[hero] == 0);

        game.Host.Tap(540, 960); // a tap dismisses the result
        Assert.False(panel.directingPanel.activeSelf);
        // With 0 crystals left this press must change nothing, so the level total stays at 1.
        game.Click("GachaButton");
        Assert.Equal(1, Levels(game.Data));
        game.Restart();
        Assert.Equal(1, SaveManager.PlayerData.heros[hero].Value);
    }

    [Fact]
    public void Eleven_draws_cost_100_crystals_show_all_eleven_in_order_and_99_crystals_buy_nothing()
    {
        using var game = Shop(save => save.cristal = 99);
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        game.Click("MultiGachaButton");
        Assert.Equal(99, game.Data.cristal.Value);
        Assert.Equal(0, Levels(game.Data));
        Assert.False(panel.directingPanel10.activeSelf);
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.messagePopup), "the tap says why nothing was drawn");
        game.Click("MessageOKButton");
        game.Settle();

        // Changes the live record with the shop still open; the next press must go by the new
        // amount without the screen being reopened.
        game.Data.cristal = 100;
        game.Click("MultiGachaButton");
        Assert.Equal(0, game.Data.cristal.Value);
        Assert.Equal(11, Levels(game.Data));
        Assert.Equal(11, panel.lastDraws.Count);
        Assert.True(panel.directingPanel10.activeSelf);
        for (int k = 0; k < 11; k++)
            Assert.Equal(game.Host.Runtime.Localization.GetTranslation("SubHeroName" + panel.lastDraws[k]), game.TextOf("DrawSlotName" + k));
        // The same hero may come up several times among the eleven. One drawn three times must
        // stand at level 3, so the draws are grouped before they are compared with the record.
        foreach (var group in panel.lastDraws.GroupBy(h => h)) Assert.Equal(group.Count(), game.Data.heros[group.Key].Value);
    }

    [Fact]
    public void A_free_draw_plays_the_countdown_video_then_draws_and_counts_down_to_a_grey_0_of_3()
    {
        using var game = Shop(save => save.freeGacha = 1);
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        Assert.Equal("1/3", game.TextOf("FreeGachaCounter"));
        game.Click("FreeGachaButton");
        Assert.True(game.Popups.IsOpen(objectIndex.fakeAdsPopup));
        // The press alone pays nothing: the level total is still 0 while the video popup is open,
        // and the draw follows once the countdown has run.
        Assert.Equal(0, Levels(game.Data));
        game.Host.StepUntil(() => Levels(game.Data) == 1, "the video's countdown pays the draw", 900);
        Assert.Equal(0, game.Data.freeGacha.Value);
        Assert.Equal("0/3", game.TextOf("FreeGachaCounter"));
        Assert.Equal(new Kestrin.Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 1f), panel.freeGachaButton.GetComponent<Image>().color);
        game.Host.Step(40);
        game.Host.Tap(540, 960);
        game.Settle();

        // No free draws remain, so the press must neither open the video nor add a level.
        game.Click("FreeGachaButton");
        Assert.False(game.Popups.IsOpen(objectIndex.fakeAdsPopup));
        Assert.Equal(1, Levels(game.Data));
    }

    [Fact]
    public void Draws_a_mail_brings_cost_nothing_and_are_saved()
    {
        using var game = Shop(save => save.cristal = 0);
        int saves = game.Saves;
        SubHeroPanel.instance.GachaByMail();
        SubHeroPanel.instance.MultiGachaByMail();
        // One draw plus eleven make twelve levels. Each call saves once, hence two more saves
        // below.
        Assert.Equal(12, Levels(game.Data));
        Assert.Equal(0, game.Data.cristal.Value);
        Assert.Equal(saves + 2, game.Saves);
    }

    [Fact]
    public void With_pets_5_11_and_13_the_information_popup_shows_twelve_times_the_buff()
    {
        using var game = Shop(save =>
        {
            save.heros[0] = 2;
            save.pets[5] = save.pets[11] = save.pets[13] = true;
        });
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        var c = RectTransform.Of(panel.Buttons[0]).ScreenRect.center;
        game.Host.Tap(c.X, c.Y);
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.subheroInformationPopup));
        var buff = game.Host.Find("SubHeroInfoBuff").GetComponent<Localize>();
        Assert.Equal("SubHeroBuffText0", buff.Term);
        // The 12 is the pets' combined factor and the 2 is the level set for hero 0 above. The
        // popup passes the number as text, so the expected value is compared as text too.
        Assert.Equal((12 * 2 * SubHeroSystem.buffFactors[0]).ToString(), buff.GetComponent<LocalizationParamsManager>().GetParameterValue("buffValue"));
        Assert.StartsWith(game.Host.Runtime.Localization.GetTranslation("SubHeroName0") + " Lv.2", game.TextOf("SubHeroInfoName"));
        game.Click("SubHeroInfoOKButton");
        game.Settle();
        Assert.False(game.Popups.IsOpen(objectIndex.subheroInformationPopup));
        // OK closes just the information popup; the shop below it stays open.
        Assert.True(game.Popups.IsOpen(objectIndex.subheroPopup));
    }

    [Fact]
    public void Buying_pet_7_doubles_the_jewel_totals_at_once_and_the_owned_button_reads_Owned_after_a_restart()
    {
        using var game = Shop(save =>
        {
            save.cristal = 600;
            save.realMoney = 60_000;
            var jewel = Kestrin.Game.Tests.Menus.PowerGame.Jewel(1, 2, ("dmg", 5f));
            save.jewels.Add(jewel);
        });
        // Equipped before the purchase, so there is a total to double: the jewel's 5 at level 2
        // counts as 10, and 20 once pet 7 is owned.
        JewelManager.instance.EquipJewel(0, game.Data.jewels[0]);
        Assert.Equal(10f, JewelManager.effectInstance.GetEffect("dmg"), 3);
        game.Click("PetTabButton");
        game.Click("PetBuyButton7");
        Assert.True(game.Data.pets[7]);
        Assert.Equal(100, game.Data.cristal.Value);
        Assert.Equal(20f, JewelManager.effectInstance.GetEffect("dmg"), 3);
        Assert.Equal("Owned", game.Host.Find("PetBuyCaption7").GetComponent<Localize>().TranslatedText);
        // The price is hidden by scaling it to zero, so its scale is what has to be checked.
        Assert.Equal(Vector3.Zero, game.Host.Find("PetPrice7").transform.LocalScale);
        // 100 crystals left: the 200-crystal pet is out of reach now, and each button looks what it is.
        Assert.False(game.Host.Find("PetBuyButton1").GetComponent<Button>().interactable);
        string Picture(int pet) => game.Host.Find("PetBuyButton" + pet).GetComponent<Image>().sprite.name;
        // In order: pet 7 is owned, pet 1 costs more than the 100 crystals left, and pet 4 is
        // within reach of the 60,000 gold.
        Assert.Equal(("UI/Indicator", "UI/Button/Inactive", "UI/Button/Green"), (Picture(7), Picture(1), Picture(4)));
        // Pressing an owned pet again must not charge for it, so the crystals stay at 100.
        game.Click("PetBuyButton7");
        Assert.Equal(100, game.Data.cristal.Value);

        game.Restart();
        Assert.True(SaveManager.PlayerData.pets[7]);
        game.OpenPower("MenuSubHeroesButton");
        game.Click("PetTabButton");
        Assert.Equal("Owned", game.Host.Find("PetBuyCaption7").GetComponent<Localize>().TranslatedText);
    }

    [Fact]
    public void Pet_8_halves_the_sword_price_shown_at_once_and_pet_9_raises_the_boss_tickets_to_10()
    {
        using var game = Shop(save =>
        {
            save.swordLevel = 300;
            save.realMoney = 2_000_000;
            save.cristal = 300;
        });
        // This button is outside the shop, so its price must follow the purchase while the shop is
        // still open.
        var sword = game.Host.Find("UpButton").GetComponent<WeaponUpgradeButton>();
        double before = sword.upgradeCost;
        game.Click("PetTabButton");
        game.Click("PetBuyButton8");
        Assert.True(game.Data.pets[8]);
        Assert.Equal(1_000_000, game.Data.realMoney.Value);
        // A precision of 0 compares both prices rounded to whole numbers, so a fraction left by
        // the halving does not matter.
        Assert.Equal(before / 2, sword.upgradeCost, 0);

        game.Click("PetBuyButton9");
        Assert.Equal(10, game.Data.bossEntranceMax.Value);
        Assert.Equal(0, game.Data.cristal.Value);
    }

    [Fact]
    public void A_pet_without_enough_gold_is_not_bought()
    {
        using var game = Shop(save => save.realMoney = 49_999);
        game.Click("PetTabButton");
        Assert.False(game.Host.Find("PetBuyButton4").GetComponent<Button>().interactable);
        game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        // Calls Purchase directly, past the disabled button, to show that the purchase checks the
        // gold itself. At 49,999 the record must stay as it was.
        game.Host.Find("PetBuyButton4").GetComponent<PetBuyButton>().Purchase();
        Assert.False(game.Data.pets[4]);
        Assert.Equal(49_999, game.Data.realMoney.Value);
    }

    [Fact]
    public void With_pet_0_the_free_draw_button_shows_the_pet_instead_of_the_video()
    {
        using var game = Shop(save => save.pets[0] = true);
        var icon = game.Host.Find("FreeGachaVideoImage").GetComponent<Image>();
        Assert.Equal("Pets/0", icon.sprite.name);
        Assert.Equal(new Vector2(150, 150), icon.rectTransform.sizeDelta);
    }
}
