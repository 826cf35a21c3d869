/*
 * Checks how SubHeroSystem turns the number of copies owned of each companion into buff values.
 * Owning prepares the save, the scene start computes the buffs from it, and GetBuffValue returns
 * them with the multiplier applied. Copies changed later count once CalcBuffs has run again.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Field;

public sealed class SubHeroSystemTests
{
    /// <summary>
    /// The position of an argument is the companion's index, and the tests that use it pass ten
    /// numbers, zeros included.
    /// </summary>
    private static MainSave Owning(params int[] copies)
    {
        var save = FieldAmbienceBuilderScene.NewSave();
        save.heros = MaskedArray.Mask(copies);
        return save;
    }

    [Fact]
    public void The_scene_start_turns_the_copies_owned_into_buffs()
    {
        using var scene = new FieldAmbienceBuilderScene(Owning(3, 0, 0, 50, 2, 0, 0, 0, 0, 1));
        var buffs = SubHeroSystem.instance.buffs;
        // Slot 0 gives 10 a copy (3 make 30) and slot 4 gives 15 (2 make 30). Slot 3 follows a
        // flattening curve instead: 50 copies make 49.
        Assert.Equal(new[] { 30, 0, 0, 49, 30, 0, 0, 0, 0, 15 }, MaskedArray.Unmask(buffs));
    }

    /// <summary>
    /// The multiplier goes in before the curve flattens: doubling it lifts 69 to 83, not to 138,
    /// and 12 only reaches 96. Multiplying the finished value would pass 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 69UL)]
    [InlineData(2f, 83UL)]
    [InlineData(12f, 96UL)]
    public void The_pets_multiplier_acts_inside_the_enemy_hit_point_curve(float multiplier, ulong expected)
    {
        using var scene = new FieldAmbienceBuilderScene(Owning(0, 0, 0, 100, 0, 0, 0, 0, 0, 0));
        var system = SubHeroSystem.instance;
        system.SetMultiplier(multiplier);
        Assert.Equal(expected, system.GetBuffValue(buffNames.enemyHpDebuff));
        Assert.Equal(multiplier, system.GetMultiplier());
    }

    [Fact]
    public void The_enemy_hit_point_buff_never_reaches_99_so_the_hit_point_factor_stays_finite()
    {
        // Half of int.MaxValue times 4 no longer fits an int, so this also covers very large
        // inputs.
        using var scene = new FieldAmbienceBuilderScene(Owning(0, 0, 0, int.MaxValue / 2, 0, 0, 0, 0, 0, 0));
        var system = SubHeroSystem.instance;
        system.SetMultiplier(4f);
        ulong h = system.GetBuffValue(buffNames.enemyHpDebuff);
        Assert.Equal(98UL, h);
        // The factor divides by 100 - h in unsigned integers: 98 leaves 2 and gives 5000, while
        // 100 would divide by zero.
        Assert.Equal(5000UL, 10000UL / (100UL - h));
    }

    [Fact]
    public void Other_buffs_read_with_the_multiplier_in_single_precision_and_truncated()
    {
        using var scene = new FieldAmbienceBuilderScene(Owning(3, 1, 0, 0, 0, 0, 0, 0, 0, 0));
        var system = SubHeroSystem.instance;
        system.SetMultiplier(1.5f);
        // Three copies make 30, and 30 × 1.5 is 45.
        Assert.Equal(45UL, system.GetBuffValue(buffNames.attack));
        Assert.Equal(10UL, system.GetBuffValue(1)); // 7 × 1.5 = 10.5
        Assert.Equal(0UL, system.GetBuffValue(buffNames.criticalDamage));
    }

    [Fact]
    public void A_draw_that_changes_the_copies_shows_after_CalcBuffs()
    {
        using var scene = new FieldAmbienceBuilderScene();
        Assert.Equal(0UL, SubHeroSystem.instance.GetBuffValue(buffNames.rebirthAfterDead));
        SaveManager.PlayerData.heros[7] = 4;
        SubHeroSystem.instance.CalcBuffs();
        Assert.Equal(40UL, SubHeroSystem.instance.GetBuffValue(buffNames.rebirthAfterDead));
    }
}
