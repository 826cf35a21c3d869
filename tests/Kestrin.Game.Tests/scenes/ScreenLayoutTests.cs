/*
 * Plays the game's menus headlessly and checks what gets drawn: text inside its frames, shades
 * under popups, sprites on tabs and slots. Each test builds its own PowerGame, usually from the
 * Seasoned save, so no state passes from one test to the next. The layout tests take one recording
 * from Host.Record() before any screen opens and hand it to ScreenLayout.AssertClean after each
 * change. A screen has to be opened and then brought to rest, mostly through Show, before it is
 * checked, or the check would meet a half-finished animation.
 */
using Kestrin.Engine.Objects;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Menus;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>
/// Every screen of the main scene, opened as a player opens it, in both languages: no text runs across the frame it
/// sits in or over another text, and every popup has the whole screen shaded under it.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// xUnit runs each theory that names this member once per string, and the string goes straight
    /// into the PowerGame constructor.
    /// </summary>
    public static TheoryData<string> Languages => new() { "English", "Korean" };

    // Lets the opening animations end and the screen draw at rest.
    private static void Show(PowerGame game)
    {
        // The order matters: the first steps let the opened screen get going, FinishAnimations
        // then jumps to the end state, and the last two steps draw that state. Without them the
        // recording could still hold a picture from the middle of the animation.
        game.Settle();
        game.Host.Step(3);
        game.Host.FinishAnimations();
        game.Host.Step(2);
    }

    // A player some way into the game, so lists, counters and owned things are shown rather than empty.
    private static void Seasoned(MainSave save)
    {
        save.cristal = 500;
        save.realMoney = 1e6;
        save.swordLevel = 140;
        save.heros[1] = 4;
        save.heros[6] = 12;
        save.pets[0] = save.pets[5] = true;
        save.jewelPowder = 400UL;
        // The jewel test taps items 0 and 1 of the bag, so at least two jewels must exist. The
        // second carries a negative value, which puts a minus sign into the texts being laid out.
        save.jewels.Add(PowerGame.Jewel(2, 5, ("dmg", 3.5f), ("cc", 1.2f)));
        save.jewels.Add(PowerGame.Jewel(4, 12, ("cd", 2f), ("money", -1f)));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_screen_keeps_its_texts_inside_their_frames_and_apart_over_a_full_screen_shade(string language)
    {
        using var game = new PowerGame(Seasoned, language: language);
        // Taken once and used for the whole test: the same object is checked again after every
        // screen that opens.
        var frame = game.Host.Record();
        game.Settle();
        ScreenLayout.AssertClean(frame, "The main screen");

        foreach (var entry in MainMenuEntries.All)
        {
            // Entries without a popup have nothing to look up in popupObjects, so the loop passes
            // over them. For the rest the pattern unwraps the nullable value into index.
            if (entry.Popup is not { } index) continue;
            entry.Open();
            Show(game);
            // The enum value doubles as the position in popupObjects, so the order of objectIndex
            // and of that array must stay in step.
            var popup = game.Popups.popupObjects[(int)index];
            ScreenLayout.AssertClean(frame, $"{entry.Term} ({language})", popup);
            // Each entry has to open over the bare main screen; a popup left from the round before
            // would be drawn along with the next one.
            game.Popups.HidePopupAll();
            game.Settle();
        }

        // The exchange, from the side menu, and a message.
        var store = game.Host.Find("StoreCanvas").transform.GetChild(0).gameObject;
        // The exchange is found under its own canvas and not through popupObjects, so it is opened
        // and closed by its StorePanel.
        store.GetComponent<StorePanel>().Open();
        Show(game);
        ScreenLayout.AssertClean(frame, $"The exchange ({language})", store);
        store.GetComponent<StorePanel>().Close();
        Show(game);
        game.Popups.Popup(objectIndex.messagePopup, new[] { "QuitMessage", "Quit" }, true);
        Show(game);
        ScreenLayout.AssertClean(frame, $"The quit question ({language})", game.Popups.popupObjects[(int)objectIndex.messagePopup]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_hero_draws_show_their_results_over_the_whole_screen(string language)
    {
        using var game = new PowerGame(Seasoned, language: language);
        var frame = game.Host.Record();
        game.OpenPower("MenuSubHeroesButton");
        var panel = game.Screen<SubHeroPanel>(objectIndex.subheroPopup);
        ScreenLayout.AssertClean(frame, "The heroes screen", panel.gameObject);

        game.Click("MultiGachaButton");
        Show(game);
        // The result is the popup layer's own (the one mails and achievements show too), in front of every popup.
        Assert.Same(game.Popups.transform, panel.directingPanel10.transform.Parent);
        // Looked up by the shared name constant, which shows that the panel under the popup layer
        // is the very object the heroes screen holds, not a second copy.
        Assert.Same(game.Popups.transform.Find(Kestrin.Game.Online.MailContentScript.DrawPanel10Name).gameObject, panel.directingPanel10);
        ScreenLayout.AssertClean(frame, "The eleven-draw result", panel.directingPanel10);
        // One tap on the screen dismisses the result. The steps after it let the game handle the
        // tap before activeSelf is read.
        game.Host.Tap(540, 960);
        game.Host.Step(2);
        Assert.False(panel.directingPanel10.activeSelf);

        // The single draw has a panel of its own, directingPanel, apart from the directingPanel10
        // checked above.
        game.Click("GachaButton");
        Show(game);
        ScreenLayout.AssertClean(frame, "The draw result", panel.directingPanel);
        game.Host.Tap(540, 960);
        game.Host.Step(2);

        game.Click("PetTabButton");
        Show(game);
        // Heroes and pets are two tabs of one panel, so the same gameObject is checked again with
        // the other tab chosen.
        ScreenLayout.AssertClean(frame, "The pet shop", panel.gameObject);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_settings_account_buttons_stay_inside_the_panel_in_both_layouts(string language)
    {
        using var game = new PowerGame(Seasoned, language: language);
        var frame = game.Host.Record();
        // The popup object can be fetched before it is shown, because popupObjects holds it while
        // it is closed.
        var settings = game.Popups.popupObjects[(int)objectIndex.settingPopup];
        game.Popups.PopupWithAutoCancel(objectIndex.settingPopup, null, true);
        Show(game);
        ScreenLayout.AssertClean(frame, "Settings, logged out", settings);
        // Settings is not reopened between the clicks, so the login layout is checked as it
        // follows the register layout.
        foreach (var button in new[] { "RegisterButton", "LoginButton" })
        {
            game.Click(button);
            Show(game);
            ScreenLayout.AssertClean(frame, $"Settings after {button}", settings);
        }
    }

    [Fact]
    public void The_jewel_screens_show_an_equipped_slot_plain_the_extract_mark_beside_the_picture_and_the_information_over_a_shade()
    {
        using var game = new PowerGame(Seasoned);
        var frame = game.Host.Record();
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelSlot0");
        Show(game);
        // Slot 0 was clicked first, so tapping item 0 of the equip list puts that jewel into slot
        // 0.
        game.TapItem(game.Screen<JewelEquipPopup>(objectIndex.jewelEquipPopup).scrollObject, 0);
        Show(game);
        string Plate(int slot) => game.Host.Find("JewelSlot" + slot).GetComponent<Kestrin.Engine.UI.Image>().sprite.name;
        // Slot 1 stays empty and serves as the comparison: only the slot that got a jewel may
        // change its plate.
        Assert.Equal(("Power/SlotFilled", "Power/Slot"), (Plate(0), Plate(1)));
        ScreenLayout.AssertClean(frame, "The jewels screen", game.Popups.popupObjects[(int)objectIndex.jewelPopup]);

        game.Click("JewelInventoryButton");
        Show(game);
        var bag = game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup);
        ScreenLayout.AssertClean(frame, "The jewel bag", bag.gameObject);
        // This button switches the bag into extracting, where a tap marks a jewel instead of
        // showing its information.
        game.Click("JewelExtractButton");
        Show(game);
        game.TapItem(bag.scrollObject, 1);
        Show(game);
        // The mark sits in the card's corner: the jewel's picture stays seen around it.
        var item = (JewelInvenItem)game.Item(bag.scrollObject, 1);
        Assert.True(item.extractingCheck.activeInHierarchy);
        // TryFind gives what was really drawn, so an active object that never reaches the screen
        // fails here.
        Assert.True(frame.TryFind(item.image, out var picture), "the jewel's picture is drawn");
        Assert.True(frame.TryFind(item.extractingCheck.GetComponent<Kestrin.Engine.UI.Image>(), out var mark), "the mark is drawn");
        var covered = picture.Bounds.Intersect(mark.Bounds);
        // The overlap must stay under a quarter of the picture: for a picture of 200 by 200, an
        // area of 40,000, the mark may cover less than 10,000.
        Assert.True(covered.Area < picture.Bounds.Area / 4, $"the mark covers {covered.Area} of the picture's {picture.Bounds.Area}");
        // A second click leaves extracting again; otherwise the tap on item 0 below would mark the
        // jewel and the information would not open.
        game.Click("JewelExtractButton");
        Show(game);

        game.TapItem(bag.scrollObject, 0);
        Show(game);
        Assert.True(bag.informationPopup.IsShown);
        ScreenLayout.AssertClean(frame, "The jewel information", bag.informationPopup.gameObject);
    }

    [Fact]
    public void Every_row_of_tabs_shows_its_choice_lit_the_same_way()
    {
        using var game = new PowerGame(Seasoned);
        // The sprite's name tells the state of a tab, so the three tab rows can be compared
        // against the same two names.
        string Look(string tab) => game.Host.Find(tab).GetComponent<Kestrin.Engine.UI.Image>().sprite.name;
        const string Lit = "UI/Tab/Selected", Resting = "UI/Tab";

        game.OpenPower("MenuJewelsButton");
        game.Click("JewelPresetButton1");
        Assert.Equal((Resting, Lit, Resting), (Look("JewelPresetButton0"), Look("JewelPresetButton1"), Look("JewelPresetButton2")));
        // The lit tab and the stored choice have to agree: the button ending in 1 sets preset
        // index 1.
        Assert.Equal(1, game.Data.targetPreset.Value);
        game.Popups.HidePopupAll();
        game.Settle();

        game.OpenPower("MenuSubHeroesButton");
        // No tab has been clicked yet, so this checks the choice the screen opens with.
        Assert.Equal((Lit, Resting), (Look("SubHeroTabButton"), Look("PetTabButton")));
        game.Click("PetTabButton");
        Assert.Equal((Resting, Lit), (Look("SubHeroTabButton"), Look("PetTabButton")));
        game.Popups.HidePopupAll();
        game.Settle();

        game.Popups.PopupWithAutoCancel(objectIndex.inventoryPopup, null, true);
        Show(game);
        game.Click("InventoryLooksTab");
        Assert.Equal((Resting, Lit), (Look("InventorySwordsTab"), Look("InventoryLooksTab")));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_money_popup_and_its_video_show_the_run_against_the_best_and_name_what_closing_early_loses(string language)
    {
        // The scores are set after Seasoned and differ from each other, so swapping the run and
        // the best would show.
        using var game = new PowerGame(save => { Seasoned(save); save.realScore = 12_345; save.realHighscore = 45_678; }, language: language);
        var frame = game.Host.Record();
        game.Popups.Popup(objectIndex.getMoneyPopup, null, true);
        Show(game);
        var money = game.Popups.popupObjects[(int)objectIndex.getMoneyPopup];
        ScreenLayout.AssertClean(frame, "The money popup", money);
        var popup = money.GetComponent<GetMoneyPopup>();
        // The expected texts come from the game's own formatter, so this checks which number lands
        // in which field, not how numbers are written.
        Assert.Equal((Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(12_345), Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(45_678)), (popup.runScoreText.text, popup.bestScoreText.text));

        game.Click("GetMoneyRewardButton");
        Show(game);
        var ads = game.Popups.popupObjects[(int)objectIndex.fakeAdsPopup];
        ScreenLayout.AssertClean(frame, "The video", ads);
        // Compares the localization term and not the shown text, so one assertion holds for both
        // languages.
        Assert.Equal(Kestrin.Game.Ads.FakeAdsPopup.LoseGoldTerm, game.Host.Find("FakeAdsExitButtonCaption").GetComponent<Kestrin.Engine.Localization.Localize>().Term);
    }
}
