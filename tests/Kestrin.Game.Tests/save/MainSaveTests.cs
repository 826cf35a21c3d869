/*
 * Checks what MainSave.Init makes of a record: it fills missing arrays, moves values from older
 * fields, applies one-time repairs and derives unlocks, limits and equipment slots. Most tests set
 * a few fields, call Init(null) and read the result; some call it twice to show that a step does
 * not repeat or undo later changes. Many fields hold masked values, so they are compared through
 * Value or MaskedArray.Unmask. GetValidArray and GetAbilityValue are also tested on their own.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class MainSaveTests
{
    private static MainSave Fresh()
    {
        var record = new MainSave();
        record.Init(null);
        return record;
    }

    [Fact]
    public void The_field_table_lists_every_public_field_in_declaration_order()
    {
        // Reflection promises no order for GetFields, so the metadata token supplies the
        // declaration order. Adding, moving or renaming a public field without the same change in
        // MainSave.Fields fails here.
        var declared = typeof(MainSave).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();
        var table = MainSave.Fields.Select(f => f.Name).ToArray();
        // The count and the sampled positions fix the layout itself, so changing class and table
        // together still fails. Names are compared exactly as spelled.
        Assert.Equal(61, table.Length);
        Assert.Equal(declared, table);
        Assert.Equal("axeCount", table[0]);
        Assert.Equal("isAchievementsCleard", table[46]);
        Assert.Equal("achievemntCount", table[48]);
        Assert.Equal("elementValues", table[58]);
        Assert.Equal("guideSteps", table[59]);
        Assert.Equal("reduceFlashing", table[60]);
    }

    [Fact]
    public void A_new_record_after_init_has_the_current_shape()
    {
        var r = Fresh();
        Assert.Equal(Enumerable.Repeat(0, 10), MaskedArray.Unmask(r.heros));
        Assert.Equal(Enumerable.Repeat(false, 14), MaskedArray.Unmask(r.pets));
        Assert.Equal(12, r.backgroundUnlock.Length);
        Assert.True(r.backgroundUnlock[0]);
        Assert.All(r.backgroundUnlock.Skip(1), b => Assert.False(b));
        Assert.Equal(5, r.bossEntranceSecond.Value);
        Assert.Equal(0, r.bossEntrance.Value);
        Assert.Equal(3, r.abilityIndex.Length);
        // Only the range is checked, since no particular ability is promised. 0 to 16 are the
        // valid indexes into the 17 abilityValues listed below.
        Assert.All(r.abilityIndex, a => Assert.InRange(a.Value, 0, 16));
        Assert.All(r.abilityRank, a => Assert.Equal(0, a.Value));
        Assert.Equal(0d, r.killedMonster.Value);
        Assert.Equal(502, r.axeCount.Value);
        Assert.Equal(16UL, r.egoMaxLevel.Value);
        Assert.Equal(18, r.equippedJewels.Length);
        Assert.Equal(147, r.isAchievementsCleard.Length);
        Assert.Equal(5, r.elementRank.Length);
        Assert.Equal(new[] { 200, 300, 300, 20, 400, 340, 340, 40, 200, 340, 340, 20, 400, 480, 480, 60, 600 }, MaskedArray.Unmask(r.abilityValues));
        Assert.Equal(new[] { 10, 0.3, 3, 10, 3 }, MaskedArray.Unmask(r.elementValues));
        Assert.NotNull(r.jewels);
        Assert.False(r.bugTwice);
        Assert.True(r.isEquipJewelChanged);
    }

    [Theory]
    [InlineData(null, 10, 10)]
    [InlineData(0, 10, 10)]
    [InlineData(4, 10, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(12, 10, 12)]
    public void GetValidArray_keeps_long_arrays_and_grows_short_ones(int? storedLength, int length, int expectedLength)
    {
        var stored = storedLength is int n ? Enumerable.Range(1, n).ToArray() : null;
        // The filler -7 cannot be confused with stored values, which run from 1 up. With four
        // stored, the result is 1, 2, 3, 4 and then six times -7.
        var result = MainSave.GetValidArray(stored, length, -7);
        Assert.Equal(expectedLength, result.Length);
        // An array that is long enough comes back as the same instance, not a copy, and a longer
        // one is not cut.
        if (stored != null && stored.Length >= length) Assert.Same(stored, result);
        for (int i = 0; i < result.Length; i++)
            Assert.Equal(stored != null && i < stored.Length ? stored[i] : -7, result[i]);
    }

    [Fact]
    public void GetValidArray_works_for_masked_and_object_elements()
    {
        var masked = MainSave.GetValidArray(MaskedArray.Mask(new[] { true }), 3, (Masked<bool>)false);
        Assert.Equal(new[] { true, false, false }, MaskedArray.Unmask(masked));
        var jewels = MainSave.GetValidArray(new JsonObject[] { new() }, 2, null);
        Assert.NotNull(jewels[0]);
        Assert.Null(jewels[1]);
    }

    [Fact]
    public void Older_unsigned_fields_move_to_their_floating_point_successors()
    {
        // A non-zero old value replaces its successor rather than adding to it: money 1500 beats
        // realMoney 7 and gives 1500, not 1507. A zero old value moves nothing, so realHighscore
        // keeps 42.
        var r = new MainSave { money = 1500UL, realMoney = 7d, highScore = 0UL, realHighscore = 42d, egoExp = 9UL, bossEntrance = (short)3, bossEntranceSecond = 2 };
        r.Init(null);
        Assert.Equal(1500d, r.realMoney.Value);
        // The old field is emptied after the move; otherwise the next Init would overwrite newer
        // progress with the old amount.
        Assert.Equal(0UL, r.money.Value);
        Assert.Equal(42d, r.realHighscore.Value);
        Assert.Equal(9d, r.realEgoExp.Value);
        Assert.Equal(0UL, r.egoExp.Value);
        Assert.Equal(5, r.bossEntranceSecond.Value);
        Assert.Equal(0, r.bossEntrance.Value);
        Assert.Equal(9d, r.killedMonster.Value);
    }

    /// <summary>
    /// The repair needs both the flag and a level that is too high: 300 with bugTwice drops to 244
    /// and loses its high score, while 200 with the flag and 300 without it stay as they are.
    /// </summary>
    [Theory]
    [InlineData(300, true, 244, 0d)]
    [InlineData(200, true, 200, 55d)]
    [InlineData(300, false, 300, 55d)]
    public void The_sword_level_repair_runs_once(int level, bool bugTwice, int expectedLevel, double expectedHigh)
    {
        var r = new MainSave { swordLevel = level, bugTwice = bugTwice, realHighscore = 55d };
        r.Init(null);
        Assert.Equal(expectedLevel, r.swordLevel.Value);
        Assert.Equal(expectedHigh, r.realHighscore.Value);
        // The second Init must leave the repaired level alone.
        r.Init(null);
        Assert.Equal(expectedLevel, r.swordLevel.Value);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(499, 1)]
    [InlineData(500, 2)]
    [InlineData(650, 3)]
    [InlineData(1500, 12)]
    public void Backgrounds_unlock_with_the_sword_level(int swordLevel, int unlocked)
    {
        // bugTwice is off so that the sword level repair cannot lower the higher levels before the
        // backgrounds are worked out.
        var r = new MainSave { swordLevel = swordLevel, bugTwice = false };
        r.Init(null);
        // Count and Take together prove that the unlocked backgrounds form an unbroken run from
        // the first. At level 1500 the run covers all 12.
        Assert.Equal(unlocked, r.backgroundUnlock.Count(b => b));
        Assert.All(r.backgroundUnlock.Take(unlocked), b => Assert.True(b));
    }

    [Fact]
    public void Unlocked_backgrounds_are_never_taken_away()
    {
        // Level 1 earns only the first background, so the fourth can stay open only because the
        // stored flag is kept.
        var r = new MainSave { swordLevel = 1, backgroundUnlock = MaskedArray.Mask(new[] { true, false, false, true }) };
        r.Init(null);
        Assert.True(r.backgroundUnlock[3]);
    }

    /// <summary>
    /// Each slot holding the asked ability adds its base value times a multiplier for its rank.
    /// Ability 7 has base 40 and sits in one slot of rank 4, giving 40 * 20 = 800. Ability 4 has
    /// base 400 in two slots whose multipliers sum to 5, giving 2000. Ability 5 is in no slot and
    /// gives 0, while rank -1 still counts once.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 7 }, new[] { 2, 0, 4 }, 4, 2000)]
    [InlineData(new[] { 4, 4, 7 }, new[] { 2, 0, 4 }, 7, 40 * 20)]
    [InlineData(new[] { 4, 4, 7 }, new[] { 2, 0, 4 }, 5, 0)]
    [InlineData(new[] { 1, 1, 1 }, new[] { 3, 9, 1 }, 1, 300 * 6 + 300 * 6 + 300 * 2)]
    [InlineData(new[] { 1, 2, 3 }, new[] { -1, 0, 0 }, 1, 300)]
    public void GetAbilityValue_sums_slots_times_rank_multipliers(int[] index, int[] rank, int ability, int expected)
    {
        var r = Fresh();
        // Set after Init, which has already filled the base values and would otherwise leave its
        // own abilities in the slots.
        r.abilityIndex = MaskedArray.Mask(index);
        r.abilityRank = MaskedArray.Mask(rank);
        Assert.Equal(expected, r.GetAbilityValue(ability));
    }

    /// <summary>
    /// The equip numbers index the whole 18-slot array, not a position within a preset: equip1 of 7
    /// lands in slot 7. -1 means not equipped.
    /// </summary>
    private static JsonObject Jewel(int equip, int equip1 = -1, int equip2 = -1) => new()
    {
        ["level"] = 1, ["rank"] = 0, ["new"] = 0, ["equip"] = equip, ["equip1"] = equip1, ["equip2"] = equip2, ["image"] = 1, ["dmg"] = 2.5f,
    };

    [Fact]
    public void Equipment_slots_are_rebuilt_from_the_jewels_of_the_list()
    {
        var inSlot3 = Jewel(3);
        var inPreset1 = Jewel(-1, equip1: 7);
        var ghost = Jewel(-1);
        var stored = new JsonObject[18];
        stored[0] = ghost;
        stored[3] = Jewel(3); // a stored copy, not the record of the list
        // The flag marks the preset numbers as current. Without it Init would reset equip1 to -1
        // and slot 7 would stay empty.
        var r = new MainSave { isEquipJewelChanged = true, jewels = new List<JsonObject> { inSlot3, inPreset1 }, equippedJewels = stored };
        r.Init(null);
        // Identity matters: the slot must hold the very object of the list, so that a change to
        // the jewel shows in both. The ghost, absent from the list, loses its slot.
        Assert.Same(inSlot3, r.equippedJewels[3]);
        Assert.Same(inPreset1, r.equippedJewels[7]);
        Assert.Null(r.equippedJewels[0]);
        Assert.Equal(2, r.equippedJewels.Count(j => j != null));
    }

    [Fact]
    public void Older_records_have_their_preset_equipment_cleared_once()
    {
        var jewel = Jewel(2, equip1: 8, equip2: 14);
        // isEquipJewelChanged is left unset, which makes Init treat the preset numbers as
        // outdated. It writes -1 into the jewel itself but spares the plain equip slot.
        var r = new MainSave { jewels = new List<JsonObject> { jewel } };
        r.Init(null);
        Assert.Equal(-1, (int)jewel["equip1"]);
        Assert.Equal(-1, (int)jewel["equip2"]);
        Assert.Same(jewel, r.equippedJewels[2]);
        // A preset chosen after the first Init must survive the second, because the flag is now
        // set.
        jewel["equip1"] = 9;
        r.Init(null);
        Assert.Same(jewel, r.equippedJewels[9]);
    }

    [Fact]
    public void Damaged_equip_fields_are_ignored()
    {
        var odd = Jewel(0);
        odd["equip"] = "x";
        var far = Jewel(40);
        // Three kinds of damage at once: a slot that is text, a slot beyond the last index 17, and
        // a null jewel. Each must be skipped without an exception.
        var r = new MainSave { isEquipJewelChanged = true, jewels = new List<JsonObject> { odd, far, null } };
        r.Init(null);
        Assert.All(r.equippedJewels, Assert.Null);
    }

    [Fact]
    public void Pet_nine_raises_the_ticket_limit()
    {
        var pets = new bool[14];
        // Index 9 counts from zero, so this is the tenth of the 14 pets.
        pets[9] = true;
        var r = new MainSave { pets = MaskedArray.Mask(pets) };
        r.Init(null);
        Assert.Equal(10, r.bossEntranceMax.Value);
    }
}
