/*
 * Tests the jewel screens from the player's side: equipping, extracting, upgrading, damaged
 * records, the damage preview and picture loading. Most tests put jewels into a save, open the
 * jewel screen through PowerGame and click by object name, then compare the labels with the save
 * record and the JewelManager totals. A jewel is a JSON record whose effect values are per level,
 * and its slot in a set is kept in the record itself, so the screen, the record and the equipped
 * list have to agree. The current set is targetPreset, and equipping acts on that one, so tests
 * switch it before calling EquipJewel directly.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Menus;

public class JewelScreensTests
{
    /// <summary>
    /// Reads the translated text held by the Localize component, so effect values are checked as
    /// the player reads them, with their numbers filled in.
    /// </summary>
    private static string Shown(Text text) => text.GetComponent<Localize>().TranslatedText;

    [Fact]
    public void Equipping_through_the_chooser_shows_the_totals_and_the_next_run_hits_harder_and_switching_sets_empties_them()
    {
        // The reference run owns a jewel but never equips it, which gives the damage of one hit
        // without jewel effects. Its game is disposed before the second starts, because managers
        // such as JewelManager are reached through static instances.
        double plain;
        using (var reference = new PowerGame(save => save.jewels.Add(PowerGame.Jewel(2, 5, ("dmg", 10f), ("money", 2f)))))
        {
            reference.Game.ReleaseAtBottom();
            plain = reference.Game.Attack.myDamage.Value;
        }

        using var game = new PowerGame(save => save.jewels.Add(PowerGame.Jewel(2, 5, ("dmg", 10f), ("cc", -1f))));
        game.OpenPower("MenuJewelsButton");
        var screen = game.Screen<JewelPopupScript>(objectIndex.jewelPopup);
        Assert.Equal(0, screen.effectTextPanel.itemCount);

        game.Click("JewelSlot0");
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.jewelEquipPopup));
        var chooser = game.Screen<JewelEquipPopup>(objectIndex.jewelEquipPopup);
        var item = (JewelEquipPanel)game.Item(chooser.scrollObject, 0);
        Assert.Equal("Lv 5", item.levelText.text);
        // The shown effect is the stored value times the level: 10 × 5 = 50 for the attack and -1
        // × 5 = -5 for the critical chance. The jewel's second effect is read at index 2, not 1.
        Assert.Equal("Attack +50%", Shown(item.effectText[0]));
        Assert.Equal("Critical chance -5%", Shown(item.effectText[2]));
        game.TapItem(chooser.scrollObject, 0);
        game.Settle();

        Assert.False(game.Popups.IsOpen(objectIndex.jewelEquipPopup));
        // The slot must hold the very same record as the bag, not an equal copy, so that a change
        // made through one shows in the other. The record's "equip" field names slot 0 of the
        // first set.
        Assert.Same(game.Data.jewels[0], game.Data.equippedJewels[0]);
        Assert.Equal(0, game.Data.jewels[0]["equip"]!.GetValue<int>());
        Assert.Equal(2, screen.effectTextPanel.itemCount);
        // Only list items with a positive horizontal scale count as shown; the others are left out
        // before the lines are compared.
        var lines = screen.effectTextPanel.myScrollContents.Where(i => i.transform.LocalScale.X > 0).Select(i => Shown(((JewelEffectListItem)i).myText)).ToList();
        // Totals are written as they stand: no "+" (that is one jewel's own effect's form, as on the chooser above).
        Assert.Equal(new[] { "Attack 50%", "Critical chance -5%" }, lines);
        // The slot's first child is its picture: alpha 1 when filled, 0 when empty.
        Assert.Equal(1f, screen.equipJewels[0].transform.GetChild(0).gameObject.GetComponent<Image>().color.a);

        // Another set holds nothing: the totals are gone while it is current.
        game.Click("JewelPresetButton1");
        Assert.Equal(1, game.Data.targetPreset.Value);
        Assert.Equal(0, screen.effectTextPanel.itemCount);
        // The manager's totals must follow the set as well as the labels, since they are what the
        // next hit is checked against.
        Assert.Equal(0f, JewelManager.effectInstance.GetEffect("dmg"));
        Assert.Equal(0f, screen.equipJewels[0].transform.GetChild(0).gameObject.GetComponent<Image>().color.a);
        game.Click("JewelPresetButton0");
        Assert.Equal(50f, JewelManager.effectInstance.GetEffect("dmg"), 3);

        // The jewel screen's close keeps the set; the run adds 50 % of the base damage (11 at sword level 1).
        game.Click("JewelCloseButton");
        game.Settle();
        game.Game.ReleaseAtBottom();
        // 50 % of 11 is 5.5, added to the plain hit. The -5 % critical chance must not alter this
        // hit.
        Assert.Equal(plain + 5.5, game.Game.Attack.myDamage.Value, 6);
        game.Restart();
        // After loading, the equipped list is filled again from the slot stored in each record,
        // and must point into the loaded bag.
        Assert.Same(SaveManager.PlayerData.jewels[0], SaveManager.PlayerData.equippedJewels[0]);
    }

    [Fact]
    public void A_tap_on_a_filled_slot_empties_it_and_unequip_all_empties_every_set()
    {
        using var game = new PowerGame(save =>
        {
            save.jewels.Add(PowerGame.Jewel(1, 1, ("dmg", 3f)));
            save.jewels.Add(PowerGame.Jewel(1, 1, ("cd", 3f)));
        });
        var manager = JewelManager.instance;
        // The first jewel goes into slot 0 of the first set and the second into slot 3 of the
        // third, so that one set is not the current one when everything is unequipped.
        manager.EquipJewel(0, game.Data.jewels[0]);
        game.Data.targetPreset = 2;
        manager.EquipJewel(3, game.Data.jewels[1]);
        game.Data.targetPreset = 0;
        game.OpenPower("MenuJewelsButton");

        game.Click("JewelSlot0");
        // A filled slot is emptied by the tap alone; the chooser opens only for an empty one.
        Assert.Null(game.Data.equippedJewels[0]);
        Assert.False(game.Popups.IsOpen(objectIndex.jewelEquipPopup));

        game.Click("JewelUnequipAllButton");
        Assert.All(game.Data.equippedJewels, Assert.Null);
        // "equip2" is the slot in the third set, and -1 means in none. The second jewel held slot
        // 3 there, so this shows that a set other than the current one was emptied too.
        Assert.All(game.Data.jewels, j => Assert.Equal(-1, j["equip2"]!.GetValue<int>()));
    }

    [Fact]
    public void Extracting_several_at_once_removes_exactly_the_selected_refuses_an_equipped_one_and_saves()
    {
        using var game = new PowerGame(save =>
        {
            for (int i = 0; i < 8; i++) save.jewels.Add(PowerGame.Jewel(i % 5, 1 + i, ("dmg", 1f)));
        });
        // Sorting first puts the bag in its display order before the jewel to equip is picked by
        // index.
        JewelManager.instance.SortJewels();
        var jewels = game.Data.jewels;
        var equipped = jewels[1];
        game.Data.targetPreset = 2;
        JewelManager.instance.EquipJewel(0, equipped); // in set 3 only
        game.Data.targetPreset = 0;
        var inBag = jewels.ToList();
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        var bag = game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup);
        Assert.Equal("8 / 100", game.TextOf("JewelInvenCount"));
        // The position is looked up again by reference once the bag is open, so the test does not
        // rely on the jewel still being at index 1.
        int equippedAt = game.Data.jewels.IndexOf(equipped);
        // The value is 2 although the current set is the first, so being held by another set is
        // enough. It is more than a yes or no: the bag-closing test expects 1 for a new jewel.
        Assert.Equal(2, ((JewelInvenItem)game.Item(bag.scrollObject, equippedAt)).isEquipped);

        game.Click("JewelExtractButton");
        Assert.True(JewelInvenPopup.isExtracting);
        Assert.Equal("OK", bag.extractingButtonText.text);
        // If one of the three is the equipped jewel, index 6 takes its place; 6 is not in the
        // list, so three different jewels remain. The order is mixed on purpose of the check:
        // removing 3 first would leave indices 0 to 6, and 7 would no longer exist.
        var chosen = new[] { 3, 7, 5 }.Select(i => i == equippedAt ? 6 : i).ToArray();
        // The records are kept by reference because the indices mean other jewels once some have
        // been removed.
        var chosenJewels = chosen.Select(i => game.Data.jewels[i]).ToList();
        ulong yield = 0;
        foreach (int i in chosen)
        {
            yield += JewelManager.GetGrindPowder(game.Data.jewels[i]);
            game.TapItem(bag.scrollObject, i);
        }
        // The label must show the sum over all the jewels tapped so far, worked out here before
        // any of them is gone.
        Assert.Equal(yield.ToString(), game.TextOf("JewelTargetPowder"));

        // The equipped one is refused with the message.
        game.TapItem(bag.scrollObject, equippedAt);
        Assert.True(game.Popups.IsOpen(objectIndex.messagePopup));
        Assert.Equal("cannotGrindEquip", game.Screen<MessagePopup>(objectIndex.messagePopup).myText.GetComponent<Localize>().Term);
        game.Click("MessageOKButton");
        game.Settle();
        Assert.DoesNotContain(equippedAt, JewelInvenPopup.extractingList);

        int saves = game.Saves;
        // The same button that entered the mode carries out the extraction on the second click.
        game.Click("JewelExtractButton");
        Assert.False(JewelInvenPopup.isExtracting);
        Assert.Equal(5, game.Data.jewels.Count);
        Assert.All(chosenJewels, j => Assert.DoesNotContain(j, game.Data.jewels));
        Assert.Contains(equipped, game.Data.jewels);
        Assert.Equal(yield, game.Data.jewelPowder.Value);
        // Three jewels go in one save, not one save for each.
        Assert.Equal(saves + 1, game.Saves);
        Assert.Equal("5 / 100", game.TextOf("JewelInvenCount"));

        game.Restart();
        Assert.Equal(5, SaveManager.PlayerData.jewels.Count);
        Assert.Equal(yield, SaveManager.PlayerData.jewelPowder.Value);
    }

    [Fact]
    public void Closing_the_bag_clears_every_new_mark_and_leaves_extract_mode()
    {
        using var game = new PowerGame(save =>
        {
            var fresh = PowerGame.Jewel(0, 1, ("dmg", 1f));
            // Only this record is marked new, so the closing check proves that its mark was
            // cleared and that the other one stayed at 0.
            fresh["new"] = 1;
            save.jewels.Add(fresh);
            save.jewels.Add(PowerGame.Jewel(1, 1, ("dmg", 1f)));
        });
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        var bag = game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup);
        var first = (JewelInvenItem)game.Item(bag.scrollObject, 0);
        Assert.Equal(1, first.isEquipped);
        Assert.True(first.newImage.activeSelf);
        game.Click("JewelExtractButton");
        // The bag is closed in the middle of extracting. isExtracting is static, so if closing did
        // not reset it, the next opening would start in extract mode.
        game.Click("JewelInvenCloseButton");
        game.Settle();
        Assert.False(JewelInvenPopup.isExtracting);
        Assert.All(game.Data.jewels, j => Assert.Equal(0, j["new"]!.GetValue<int>()));
        Assert.Empty(bag.scrollObject.myScrollContents);
    }

    [Fact]
    public void An_upgrade_costs_its_powder_price_raises_the_level_and_reads_MAX_at_the_top()
    {
        using var game = new PowerGame(save =>
        {
            // Level 28 is two below the top, so two upgrades reach MAX. The attack reads 2.5 × 28
            // = 70 and then 2.5 × 29 = 72.5; the critical chance at level 29 is -5 × 29 = -145.
            save.jewels.Add(PowerGame.Jewel(4, 28, ("dmg", 2.5f), ("cc", -5f)));
            save.jewelPowder = 1000UL;
        });
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        var bag = game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup);
        game.TapItem(bag.scrollObject, 0);
        Assert.True(bag.informationPopup.IsShown);
        Assert.Equal("Attack +70%", Shown(bag.informationPopup.effectText[0]));
        Assert.Equal("Extract +224", Shown(bag.informationPopup.extractButton.transform.GetChild(0).gameObject.GetComponent<Text>()));

        // The powder held is its plain number, not the price form with units.
        Assert.Equal("1000", game.TextOf("JewelPowderText"));
        game.Click("JewelInfoUpgradeButton");
        var upgrade = bag.informationPopup.upgradePanel;
        Assert.Equal("172", game.TextOf("JewelUpgradePrice")); // floor((2 + 1 + 28)^1.5)
        // Index 0 is the attack at the present level and index 3 the same effect one level higher;
        // index 5 is the critical chance at the higher level.
        Assert.Equal("Attack 70%", Shown(upgrade.effectText[0]));
        Assert.Equal("Attack 72.5%", Shown(upgrade.effectText[3]));
        Assert.Equal("Critical chance -145%", Shown(upgrade.effectText[5]));

        int saves = game.Saves;
        game.Click("JewelUpgradeButton");
        Assert.Equal(29, JewelManager.GetInt(game.Data.jewels[0], "level"));
        Assert.Equal(1000UL - 172, game.Data.jewelPowder.Value);
        // The powder label is read one frame after the purchase, while the save record already
        // holds the new amount.
        game.Host.Step();
        Assert.Equal("828", game.TextOf("JewelPowderText"));
        Assert.Equal(saves + 1, game.Saves);
        Assert.Equal("Attack +72.5%", Shown(bag.informationPopup.effectText[0]));
        // The price has moved on with the level: floor((2 + 1 + 29)^1.5) = 181.
        Assert.Equal("181", game.TextOf("JewelUpgradePrice"));

        game.Click("JewelUpgradeButton");
        Assert.Equal(30, JewelManager.GetInt(game.Data.jewels[0], "level"));
        Assert.Equal("MAX", game.TextOf("JewelUpgradePrice"));
        Assert.False(upgrade.upgradeButton.interactable);
        // A click on the disabled button must take nothing: 1000 - 172 - 181 leaves 647 before and
        // after it.
        game.Click("JewelUpgradeButton");
        Assert.Equal(1000UL - 172 - 181, game.Data.jewelPowder.Value);
    }

    [Fact]
    public void An_upgrade_without_enough_powder_leaves_the_button_disabled_and_changes_nothing()
    {
        using var game = new PowerGame(save =>
        {
            save.jewels.Add(PowerGame.Jewel(0, 1, ("dmg", 2f)));
            save.jewelPowder = 1UL;
        });
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        game.TapItem(game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup).scrollObject, 0);
        game.Click("JewelInfoUpgradeButton");
        Assert.False(game.Host.Find("JewelUpgradeButton").GetComponent<Button>().interactable);
        // The click is made although the button is disabled, to show that neither the level nor
        // the single unit of powder changes.
        game.Click("JewelUpgradeButton");
        Assert.Equal(1, JewelManager.GetInt(game.Data.jewels[0], "level"));
        Assert.Equal(1UL, game.Data.jewelPowder.Value);
    }

    [Fact]
    public void A_damaged_record_opens_the_screens_without_a_crash_and_says_so_once_in_the_log()
    {
        // Three records with one bad field each: a picture, a rank and a slot that are out of
        // range.
        using var game = new PowerGame(save =>
        {
            var noPicture = PowerGame.Jewel(1, 2, ("dmg", 1f));
            noPicture["image"] = 500;
            var badRank = PowerGame.Jewel(1, 1, ("dmg", 1f));
            badRank["rank"] = 9;
            var badSlot = PowerGame.Jewel(1, 1, ("dmg", 1f));
            badSlot["equip"] = 40;
            save.jewels.Add(noPicture);
            save.jewels.Add(badRank);
            save.jewels.Add(badSlot);
        });
        game.OpenPower("MenuJewelsButton");
        game.Click("JewelInventoryButton");
        game.Settle();
        var bag = game.Screen<JewelInvenPopup>(objectIndex.jewelInvenPopup);
        // Damaged jewels are still listed, so the player does not lose sight of them.
        Assert.Equal(3, bag.scrollObject.itemCount);
        foreach (var item in bag.scrollObject.myScrollContents.Cast<JewelInvenItem>().Where(i => i.transform.LocalScale.X > 0))
        {
            var jewel = game.Data.jewels[item.myId];
            // A picture or rank that cannot be found is made transparent instead of stopping the
            // screen; myId is the item's index in the bag.
            if (JewelManager.GetInt(jewel, "image") == 500) Assert.Equal(0f, item.image.color.a);
            if (JewelManager.GetInt(jewel, "rank") == 9) Assert.Equal(0f, item.rankOutLine.color.a);
        }
        game.Click("JewelInvenCloseButton");
        game.Settle();
        game.Click("JewelCloseButton");
        game.Settle();
        // Opening the jewel screen a second time would add a third line if it logged on each
        // opening.
        game.OpenPower("MenuJewelsButton");
        var lines = game.Host.Runtime.Log.Recent.Count(l => l.Contains("jewel entries of the save record are out of range"));
        Assert.Equal(2, lines); // one for the jewel screen, one for the bag, not one per opening
    }

    /// <summary>
    /// At sword level 1 the base B is 11. With CD = 200 and N = 0 the first row is 22 + 44 = 66,
    /// and 50 dmg adds 5.5. 100 cd makes CD 300, so 22 + 66 = 88; 95 cc makes N = 1, so 22 + 11 ×
    /// 200 × 3 / 100 = 88 as well. The last row has B = 144, so 864, and ego level 10 multiplies it
    /// by 1.2.
    /// </summary>
    [Theory]
    // sword level, jewel dmg, jewel cd, jewel cc, ego level, expected: T = 2B + B·dmg/100 + B·CD·(N + 2)/100, then × (1 + 2E/100)
    [InlineData(1, 0f, 0f, 0f, 0, 66.0)]
    [InlineData(1, 50f, 0f, 0f, 0, 71.5)]
    [InlineData(1, 0f, 100f, 0f, 0, 88.0)]
    [InlineData(1, 0f, 0f, 95f, 0, 88.0)]
    [InlineData(4, 0f, 0f, 0f, 10, 864.0 * 1.2)]
    public void The_expected_damage_previews_one_perfect_hit_at_the_current_totals(int sword, float dmg, float cd, float cc, int ego, double expected)
    {
        using var game = new PowerGame(save =>
        {
            save.swordLevel = sword;
            save.egoLevel = (ulong)ego;
            // At level 1 the stored values are the totals, so the row's numbers enter the formula
            // unchanged.
            save.jewels.Add(PowerGame.Jewel(0, 1, ("dmg", dmg), ("cd", cd), ("cc", cc)));
        });
        JewelManager.instance.EquipJewel(0, game.Data.jewels[0]);
        game.OpenPower("MenuJewelsButton");
        Assert.Equal(expected, game.Screen<JewelPopupScript>(objectIndex.jewelPopup).CalcDamageAndCheckTiming(), 6);
    }

    [Fact]
    public void Jewel_pictures_come_from_the_rune_resources_when_no_builder_hands_them()
    {
        using var host = new Kestrin.Engine.Hosting.HeadlessHost();
        var rt = host.Runtime;
        // The sprite needs no texture, because the test only checks that this same object arrives
        // at the image.
        var rune = new Kestrin.Engine.Rendering.Sprite(null, new Kestrin.Engine.Mathematics.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        rt.Resources.AddProvider(new OnePicture("Rune/19", rune));
        var jewel = PowerGame.Jewel(2, 1, ("dmg", 1f));
        var image = rt.CreateObject("Picture").AddComponent<Image>();
        // The null and empty picture arguments leave the resources as the only source for the
        // sprite.
        JewelInvenItem.DrawPicture(image, null, Array.Empty<Kestrin.Engine.Rendering.Sprite>(), null, jewel);
        Assert.Same(rune, image.sprite);
        // White is fully opaque, so the picture shows as it is and is not left transparent like
        // one that could not be found.
        Assert.Equal(Kestrin.Engine.Mathematics.Color.White, image.color);
    }

    /// <summary>
    /// Answers for one exact path and ignores the requested type. Any other path gives null and
    /// false, so a wrong path built by the code under test cannot pass.
    /// </summary>
    private sealed class OnePicture(string path, Kestrin.Engine.Rendering.Sprite sprite) : Kestrin.Engine.Resources.IResourceProvider
    {
        public bool TryLoad(string p, Type type, out object resource)
        {
            resource = p == path ? sprite : null;
            return resource != null;
        }
    }
}
