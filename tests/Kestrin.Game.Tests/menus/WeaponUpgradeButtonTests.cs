/*
 * Checks the weapon upgrade button in two ways. The price tests call the static PriceOfLevel
 * directly with a level and the pet 8 flag. The other tests build a MenuScene whose callback fills
 * the save before the scene is used, read the button or tap UpButton, and then look at the save,
 * the captions, the sprites and the popups. Every test owns and disposes its scene, so levels and
 * gold do not carry over between cases.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

public class WeaponUpgradeButtonTests
{
    /// <summary>
    /// The last argument of Assert.Equal is a precision of 6 decimal places, so these are exact
    /// prices, not estimates. The rows pin both sides of the breaks: level 244 costs 94,901,945.6
    /// and level 245 jumps to 300,000,000.
    /// </summary>
    [Theory]
    [InlineData(0, 0d)]
    [InlineData(1, 2d)]
    [InlineData(10, 440d)]
    [InlineData(99, 333_300d)]
    [InlineData(100, 370_872d)]
    [InlineData(150, 10_775_964d)]
    [InlineData(200, 41_386_972d)]
    [InlineData(244, 94_901_945.6d)]
    [InlineData(245, 300_000_000d)]
    [InlineData(250, 2_200_000_000d)]
    [InlineData(500, 1.8e13)]
    public void Exact_prices_of_the_reference_list(int level, double price) =>
        Assert.Equal(price, WeaponUpgradeButton.PriceOfLevel(level, hasPet8: false), 6);

    /// <summary>
    /// The expected values are rounded, so the test compares a ratio. For level 251, prices from
    /// about 2.810e9 to 2.822e9 pass.
    /// </summary>
    [Theory]
    [InlineData(251, 2.816e9)]
    [InlineData(300, 2.02e11)]
    [InlineData(600, 1.287e14)]
    public void Prices_past_the_fixed_steps_follow_the_curve(int level, double about)
    {
        double price = WeaponUpgradeButton.PriceOfLevel(level, hasPet8: false);
        Assert.InRange(price / about, 0.998, 1.002);
    }

    /// <summary>
    /// Levels 100 and 244 keep their full price with the pet. Level 245 drops from 300,000,000 to
    /// 150,000,000 and level 500 from 1.8e13 to 9e12.
    /// </summary>
    [Theory]
    [InlineData(100, 370_872d)]
    [InlineData(244, 94_901_945.6d)]
    [InlineData(245, 150_000_000d)]
    [InlineData(500, 9e12)]
    public void Pet_8_halves_prices_from_level_245_only(int level, double price) =>
        Assert.Equal(price, WeaponUpgradeButton.PriceOfLevel(level, hasPet8: true), 6);

    private static WeaponUpgradeButton Button(MenuScene scene) => scene.Host.Find("UpButton").GetComponent<WeaponUpgradeButton>();

    [Fact]
    public void Exactly_enough_gold_buys_the_level_and_leaves_nothing()
    {
        // 440 is the exact price of level 10, so this is the boundary at which a purchase must
        // still succeed and leave 0.
        using var scene = new MenuScene(save => { save.swordLevel = 10; save.realMoney = 440d; });
        Assert.Equal("440", scene.TextOf("DamageCost").text);

        scene.Click("UpButton");

        Assert.Equal(11, (int)scene.Save.swordLevel);
        Assert.Equal(0d, scene.Save.realMoney.Value);
        Assert.Equal("Lv 11", scene.TextOf("DamageLevel").text);
        // The sprite number is one below the level: level 11 shows Swords/10, just as level 501
        // shows Swords/500 in a later test.
        Assert.Equal("Swords/10", scene.Host.Find("Player").GetComponent<SpriteRenderer>().sprite.name);
        // The button shows the sword now held, as the hero does.
        Assert.Equal("Swords/10", scene.Host.Find("SwordIcon").GetComponent<Kestrin.Engine.UI.Image>().sprite.name);
    }

    [Fact]
    public void Too_little_gold_does_nothing_and_shows_the_inactive_look()
    {
        // One gold short of the 440 price, the closest whole amount that must be refused.
        using var scene = new MenuScene(save => { save.swordLevel = 10; save.realMoney = 439d; });
        var button = Button(scene);

        scene.Click("UpButton");

        Assert.Equal(10, (int)scene.Save.swordLevel);
        Assert.Equal(439d, scene.Save.realMoney.Value);
        Assert.Same(button.inActiveImage, button.buttonImage.sprite);
    }

    [Fact]
    public void The_upgrade_from_500_enters_the_open_ended_range()
    {
        // 2e13 covers the 1.8e13 price of level 500, so the tap goes through and the level becomes
        // 501.
        using var scene = new MenuScene(save => { save.swordLevel = 500; save.realMoney = 2e13; });
        var name = scene.Host.Find("UpgradeName").GetComponent<Localize>();
        Assert.Equal("Lv 500", scene.TextOf("DamageLevel").text);
        Assert.Equal("SwordName500", name.Term);

        scene.Click("UpButton");

        // Past 500 the caption counts from 1 again (501 - 500 = 1), and all that changes in the
        // name is the level parameter of one shared term.
        Assert.Equal("T. Lv 1", scene.TextOf("DamageLevel").text);
        Assert.Equal("SwordNameT", name.Term);
        Assert.Equal("1", name.GetComponent<LocalizationParamsManager>().GetParameterValue("level"));
        Assert.Equal("Swords/500", scene.Host.Find("Player").GetComponent<SpriteRenderer>().sprite.name);
        Assert.Equal(0, scene.Popups.PopupActiveCount()); // 501 unlocks nothing yet
    }

    [Fact]
    public void The_tap_from_501_announces_background_1_and_the_tap_from_499_announces_nothing()
    {
        // The using blocks dispose the first scene before the second is built, so the popup count
        // of one case cannot leak into the other.
        using (var scene = new MenuScene(save => { save.swordLevel = 499; save.realMoney = 1e14; }))
        {
            scene.Click("UpButton");
            Assert.Equal(0, scene.Popups.PopupActiveCount());
            Assert.False(scene.Save.backgroundUnlock[1]);
        }
        using (var scene = new MenuScene(save => { save.swordLevel = 501; save.realMoney = 1e14; }))
        {
            scene.Click("UpButton");
            Assert.True(scene.Save.backgroundUnlock[1]);
            Assert.True(scene.Popups.IsOpen(objectIndex.messagePopup));
            // The message term comes first and the background's name term second; the second
            // becomes value1 in the shown message.
            Assert.Equal(new[] { "UnlockBackground", "BackgroundName1" }, scene.Popups.arguments);
            var message = scene.PopupComponent<MessagePopup>(objectIndex.messagePopup);
            Assert.Equal("BackgroundName1", message.myText.GetComponent<LocalizationParamsManager>().GetParameterValue("value1"));
        }
    }

    [Fact]
    public void Buying_pet_8_halves_the_caption_once_the_button_restarts()
    {
        using var scene = new MenuScene(save => save.swordLevel = 245);
        var button = Button(scene);
        Assert.Equal(3e8, button.upgradeCost);

        scene.Save.pets[8] = true;
        // The pet flag was written straight into the save, so CustomStart has to run for the cost
        // and caption to be worked out again.
        button.CustomStart();

        Assert.Equal(1.5e8, button.upgradeCost);
        Assert.Equal("150.0 m", scene.TextOf("DamageCost").text);
    }

    // The longest names (36 letters) come at the end of the named range; 24 is the first of 26 letters or more.
    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(486)]
    public void A_long_sword_name_shrinks_to_one_line_inside_its_box(int level)
    {
        using var scene = new MenuScene(save => save.swordLevel = level);
        var name = scene.TextOf("UpgradeName");
        Assert.False(name.wrap);
        // The text must fit by its own measured width with wrapping off, so a long name passes by
        // a smaller font size. The size may not go below 22, and the short name of level 1 keeps
        // the full 40.
        Assert.True(name.preferredWidth <= name.rectTransform.sizeDelta.X, $"'{name.text}' is {name.preferredWidth} wide at size {name.fontSize}");
        Assert.True(name.fontSize >= 22);
        if (level == 1) Assert.Equal(40, name.fontSize);
    }
}
