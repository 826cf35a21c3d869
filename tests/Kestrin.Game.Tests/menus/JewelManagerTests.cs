/*
 * Checks the jewel rules at manager level: equipping, effect totals, the inventory limit,
 * grinding, upgrade prices, sort order and random creation. Tests that need a save build a
 * MenuScene first, then act through the static JewelManager.instance and read the outcome from
 * scene.Save or JewelManager.effectInstance. scene.Save.targetPreset decides which set an equip or
 * a recalculation works on, so it has to be set before the call.
 */
using System.Text.Json.Nodes;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

public class JewelManagerTests
{
    /// <summary>
    /// Builds a jewel record that sits in no slot: each set has its own slot field, and -1 means
    /// not worn there. Effects are stored per level, as plain keys beside the fixed ones.
    /// </summary>
    private static JsonObject Jewel(int rank, int level, params (string key, float value)[] effects)
    {
        var jewel = new JsonObject { ["level"] = level, ["rank"] = rank, ["new"] = 0, ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1, ["image"] = 1 };
        foreach (var (key, value) in effects) jewel[key] = value;
        return jewel;
    }

    [Theory]
    [InlineData(false, 24.75f, -9f)]
    [InlineData(true, 49.5f, -18f)]
    public void Equipped_jewels_add_level_times_value_and_pet_7_doubles_every_total(bool pet7, float dmg, float cc)
    {
        using var scene = new MenuScene(save => save.pets[7] = pet7);
        var jewels = JewelManager.instance;
        var first = Jewel(1, 3, ("dmg", 5.25f), ("cc", -3f));
        var second = Jewel(0, 2, ("dmg", 4.5f));
        jewels.AddJewels(first);
        jewels.AddJewels(second);
        jewels.EquipJewel(0, first);
        jewels.EquipJewel(1, second);

        // dmg is 3 × 5.25 + 2 × 4.5 = 24.75 and cc is 3 × -3 = -9; pet 7 doubles the penalty too.
        // EquipJewel has already refreshed the totals here.
        Assert.Equal(dmg, JewelManager.effectInstance.GetEffect("dmg"));
        Assert.Equal(cc, JewelManager.effectInstance.GetEffect("cc"));
        Assert.Equal(0f, JewelManager.effectInstance.GetEffect("nonsense"));

        scene.Save.targetPreset = 1; // another preset's slots are empty
        // Assigning targetPreset directly leaves the stored totals to be refreshed by this call.
        jewels.CalcEffect();
        Assert.Equal(0f, JewelManager.effectInstance.GetEffect("dmg"));
    }

    [Fact]
    public void The_effect_list_skips_zero_totals()
    {
        var effect = new JewelEffect();
        effect.SetEffect("cc", 1.27f);
        effect.SetEffect("money", 3f);

        Assert.Equal(2, effect.GetEffectCount());
        // The listed value is cut to one decimal, not rounded: 1.27 gives 1.2.
        Assert.Equal(1.2f, effect.GetEffect(0)["cc"]!.GetValue<float>(), 4);
        Assert.Equal(3f, effect.GetEffect(1)["money"]!.GetValue<float>());
        Assert.Null(effect.GetEffect(2));
    }

    [Fact]
    public void A_full_inventory_drops_new_jewels_and_an_equipped_jewel_cannot_be_ground()
    {
        using var scene = new MenuScene();
        var jewels = JewelManager.instance;
        for (int i = 0; i < JewelManager.MaxJewels; i++) jewels.AddJewels(jewels.CreateJewel(-1));
        jewels.AddJewels(jewels.CreateJewel(4));
        Assert.Equal(100, scene.Save.jewels.Count);

        var equipped = scene.Save.jewels[50];
        // Worn in set 1 only, then checked from set 0: a jewel in any set is refused.
        scene.Save.targetPreset = 1;
        jewels.EquipJewel(2, equipped);
        scene.Save.targetPreset = 0;
        Assert.False(jewels.ExtractJewel(equipped));
        Assert.Equal(100, scene.Save.jewels.Count);
    }

    [Fact]
    public void Grinding_a_rank_2_jewel_at_level_10_gives_50_powder()
    {
        using var scene = new MenuScene();
        var jewel = Jewel(2, 10, ("dmg", 7f));
        JewelManager.instance.AddJewels(jewel);

        Assert.True(JewelManager.instance.ExtractJewel(jewel));
        Assert.Equal(50UL, scene.Save.jewelPowder.Value);
        Assert.Empty(scene.Save.jewels);
    }

    /// <summary>
    /// The price is floor(x^1.5). Rank 4 at level 1 gives x = 2 + 1 + 1 = 4, so 8; rank 0 gives x =
    /// 2, so 2.83 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2UL)]
    [InlineData(4, 1, 8UL)]
    [InlineData(4, 29, 181UL)]
    public void Upgrade_prices(int rank, int level, ulong price) =>
        Assert.Equal(price, JewelManager.GetUpgradePrice(Jewel(rank, level)));

    [Fact]
    public void New_and_equipped_jewels_sort_first_then_rank_then_level()
    {
        using var scene = new MenuScene();
        var jewels = JewelManager.instance;
        var low = Jewel(0, 5);
        var high = Jewel(4, 1);
        var fresh = Jewel(0, 1);
        fresh["new"] = 1;
        var worn = Jewel(0, 1);
        foreach (var j in new[] { low, high, fresh, worn }) jewels.AddJewels(j);
        scene.Save.targetPreset = 2;
        jewels.EquipJewel(0, worn);

        // The equip alone moves worn up from the end, and rank outweighs level: high is level 1,
        // low is level 5.
        Assert.Equal(new[] { fresh, worn, high, low }, scene.Save.jewels);
    }

    [Fact]
    public void A_created_jewel_has_two_or_three_distinct_effects_and_a_penalty_only_with_three()
    {
        using var scene = new MenuScene();
        for (int n = 0; n < 200; n++)
        {
            var jewel = JewelManager.instance.CreateJewel(-1);
            var effects = new List<float>();
            // Keys in a JSON object are unique, so counting the known keys present counts distinct
            // effects.
            foreach (var key in JewelManager.jewelStr)
                if (jewel.ContainsKey(key)) effects.Add(JewelManager.GetFloat(jewel, key));
            int rank = JewelManager.GetInt(jewel, "rank");
            Assert.InRange(rank, 0, 4);
            Assert.InRange(JewelManager.GetInt(jewel, "image"), 1, 81);
            Assert.Contains(effects.Count, new[] { 2, 3 });
            Assert.Equal(effects.Count == 3 ? 1 : 0, effects.Count(v => v < 0));
        }
    }
}
