/*
 * Exercises the text form in which ClassPackager stores a MainSave: a JSON object whose members
 * are Base64 strings, each holding a type tag, a slash and the value. Unpacking starts from a
 * newly constructed record and overwrites the fields whose entries carry a tag it reads. Arrays
 * and lists travel as quoted elements in brackets, written by ToString and read by
 * FromStringToArray or FromStringToList. The tests either pack a record and read it back or build
 * small packed texts by hand.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class ClassPackagerTests
{
    private static string Member(string packed, string name) => JsonDocument.Parse(packed).RootElement.GetProperty(name).GetString();

    private static string Entry(MainSave r, string field) => ClassPackager.GetValueFromField(r, MainSave.Fields.Find(field));

    [Fact]
    public void Entries_pack_as_base64_of_tag_and_value()
    {
        var r = new MainSave { cristal = 5, bugOnce = true, heros = MaskedArray.Mask(new[] { 1, 2 }), pets = Array.Empty<Masked<bool>>(), backgroundUnlock = null };
        var packed = ClassPackager.ClassToStringOrNull(r);
        Assert.Equal("aW50LzU=", Member(packed, "cristal"));
        Assert.Equal("Ym9vbC9UcnVl", Member(packed, "bugOnce"));
        Assert.Equal("aW50W10vWyIxIiwiMiJd", Member(packed, "heros"));
        Assert.Equal("Ym9vbFtdL1td", Member(packed, "pets"));
        // A null array packs exactly as an empty one, so unpacking cannot tell them apart.
        Assert.Equal("Ym9vbFtdL1td", Member(packed, "backgroundUnlock"));
        Assert.StartsWith("{\"axeCount\":\"", packed);
        Assert.DoesNotContain(" ", packed);
        Assert.DoesNotContain("\\u", packed);
    }

    [Theory]
    [InlineData("money", "ulong/0")]
    [InlineData("freeGacha", "short/0")]
    [InlineData("swordSkin", "int/-1")]
    [InlineData("killedMonster", "double/-1")]
    [InlineData("onlineId", "string/")]
    [InlineData("jewels", "List<JSONObject>/[]")]
    [InlineData("equippedJewels", "JSONObject[]/[]")]
    [InlineData("elementValues", "double[]/[]")]
    public void Field_entries_carry_the_tag_of_their_type(string field, string entry)
    {
        // Nothing is set on the record, and elementValues is null here, yet its tag is still
        // double[]: the tag follows the declared type, not the value.
        Assert.Equal(entry, ClassPackager.DecodeBase64(Entry(new MainSave(), field)));
    }

    /// <summary>
    /// Masked types are unwrapped first, so a masked ulong array is tagged ulong[]. Types without a
    /// tag of their own, such as float, fall back to string.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "int")]
    [InlineData(typeof(Masked<int>), "int")]
    [InlineData(typeof(Masked<ulong>[]), "ulong[]")]
    [InlineData(typeof(uint), "uint")]
    [InlineData(typeof(long), "long")]
    [InlineData(typeof(ushort), "ushort")]
    [InlineData(typeof(MaskedString), "string")]
    [InlineData(typeof(JsonObject[]), "JSONObject[]")]
    [InlineData(typeof(List<JsonObject>), "List<JSONObject>")]
    [InlineData(typeof(List<int>), "List<int>")]
    [InlineData(typeof(float), "string")]
    [InlineData(typeof(DateTime), "string")]
    public void MakeNatureType_names_types_by_tag(Type type, string tag)
    {
        Assert.Equal(tag, ClassPackager.MakeNatureType(type));
    }

    private static MainSave FullRecord(int jewelCount)
    {
        var r = new MainSave();
        r.Init(null);
        r.onlineId = "player";
        r.onlinePw = new string('a', 64);
        r.cristal = 1234;
        r.realMoney = 1.5e20;
        r.realHighscore = 98765.25;
        r.freeGacha = (short)2;
        r.jewelPowder = ulong.MaxValue;
        r.swordLevel = -3;
        for (int i = 0; i < jewelCount; i++)
        {
            var jewel = new JsonObject
            {
                ["level"] = 1 + i % 30, ["rank"] = i % 5, ["new"] = 1, ["equip"] = i < 6 ? i : -1, ["equip1"] = -1, ["equip2"] = -1,
                ["image"] = 1 + i % 81, ["dmg"] = 2.25f, ["cc_boss"] = -1.5f,
            };
            r.jewels.Add(jewel);
        }
        // Init runs again because the slots are filled from the equip values of the jewels, which
        // were added after the first call.
        r.Init(null);
        return r;
    }

    [Fact]
    public void A_packed_record_unpacks_to_an_equal_record()
    {
        var original = FullRecord(100);
        var restored = ClassPackager.GetClassFromStringOrNull<MainSave>(ClassPackager.ClassToStringOrNull(original));
        // elementValues carries a tag the reader skips; everything else comes back as it was.
        Assert.Null(restored.elementValues);
        restored.elementValues = original.elementValues;
        // Slot positions are not kept by the cloud form; Init rebuilds them from the jewels.
        restored.Init(null);
        // Comparing serialized text covers the fields together. The assertion after it adds what
        // text cannot show: the slot holds the very jewel object of the list, not a copy.
        Assert.Equal(SaveRecordJson.Serialize(original), SaveRecordJson.Serialize(restored));
        Assert.Same(restored.jewels[0], restored.equippedJewels[0]);
    }

    [Fact]
    public void A_jewel_array_packs_only_its_filled_slots()
    {
        var r = new MainSave { equippedJewels = new JsonObject[18] };
        r.equippedJewels[4] = new JsonObject { ["equip"] = 4 };
        r.equippedJewels[11] = new JsonObject { ["equip1"] = 11 };
        var restored = ClassPackager.GetClassFromStringOrNull<MainSave>(ClassPackager.ClassToStringOrNull(r));
        // Slots 4 and 11 come back as elements 0 and 1; the position is lost, and only the equip
        // values still tell it.
        Assert.Equal(2, restored.equippedJewels.Length);
        Assert.Equal(4, (int)restored.equippedJewels[0]["equip"]);
    }

    [Fact]
    public void Members_that_are_missing_or_carry_unread_tags_keep_their_constructed_value()
    {
        // Only cristal has a tag that is read. The next two tags are skipped without an error, and
        // noSuchField matches no field, so its invalid text does no harm.
        var packed = new JsonObject
        {
            ["cristal"] = ClassPackager.EncodeBase64("int/9"),
            ["abilityValues"] = ClassPackager.EncodeBase64("double[]/[\"1\"]"),
            ["swordLevel"] = ClassPackager.EncodeBase64("float/3"),
            ["noSuchField"] = "garbage",
        }.ToJsonString();
        var r = ClassPackager.GetClassFromStringOrNull<MainSave>(packed);
        Assert.Equal(9, r.cristal.Value);
        Assert.Null(r.abilityValues);
        Assert.Equal(1, r.swordLevel.Value);
        Assert.Equal(20001202, r.lastDate.Value);
        Assert.Equal(147, r.achievemntCount.Value);
    }

    [Fact]
    public void An_entry_may_hold_further_slashes()
    {
        // The entry is split at the first slash only, giving the tag string and the value a/b.
        var packed = new JsonObject { ["onlineId"] = ClassPackager.EncodeBase64("string/a/b") }.ToJsonString();
        Assert.Equal("a/b", (string)ClassPackager.GetClassFromStringOrNull<MainSave>(packed).onlineId);
    }

    [Theory]
    [InlineData("cristal", "int5")]
    [InlineData("cristal", "int/abc")]
    [InlineData("cristal", "int/99999999999")]
    [InlineData("freeGacha", "short/40000")]
    [InlineData("bugOnce", "bool/yes")]
    [InlineData("heros", "int[]/[\"1\",\"x\"]")]
    [InlineData("cristal", "bool/True")]
    [InlineData("jewels", "List<JSONObject>/[\"bm90IGpzb24=\"]")]
    public void A_value_that_does_not_convert_fails_the_whole_unpacking(string field, string entry)
    {
        // axeCount is valid in each case, so one bad field must make the call throw instead of
        // returning a partly filled record. 40000 fails for being above the short limit of 32767,
        // and bool/True because cristal is an int.
        var packed = new JsonObject { ["axeCount"] = ClassPackager.EncodeBase64("int/1"), [field] = ClassPackager.EncodeBase64(entry) }.ToJsonString();
        var e = Assert.Throws<ClassPackagerException>(() => ClassPackager.GetClassFromStringOrNull<MainSave>(packed));
        Assert.Contains(field, e.Message);
    }

    [Theory]
    [InlineData("{\"cristal\":\"@@not base64@@\"}")]
    [InlineData("{\"cristal\":5}")]
    [InlineData("[1,2]")]
    [InlineData("{\"cristal\":")]
    public void Malformed_packed_texts_fail_with_a_clear_error(string packed)
    {
        // JSON and Base64 failures must surface as ClassPackagerException itself, since
        // Assert.Throws accepts no other type.
        Assert.Throws<ClassPackagerException>(() => ClassPackager.GetClassFromStringOrNull<MainSave>(packed));
    }

    [Theory]
    [InlineData("[]", new int[0])]
    [InlineData("[\"1\",\"-2\"]", new[] { 1, -2 })]
    [InlineData("junk \"3\" more \"4\" tail \"", new[] { 3, 4 })]
    public void FromStringToArray_reads_the_quoted_elements(string text, int[] expected)
    {
        // Text outside quote pairs is ignored, so the junk case yields 3 and 4, and its last,
        // unpaired quote adds nothing.
        Assert.Equal(expected, ClassPackager.FromStringToArray<int>(text));
    }

    [Fact]
    public void FromStringToArray_reads_texts_flags_json_and_refuses_other_types()
    {
        Assert.Equal(new[] { "a", "" }, ClassPackager.FromStringToArray<string>("[\"a\",\"\"]"));
        Assert.Equal(new[] { true, false }, ClassPackager.FromStringToList<bool>("[\"true\",\"False\"]"));
        // A JSON element is wrapped twice: the object is written as a quoted JSON string, and that
        // string is Base64-encoded so that its quotes cannot end the element early.
        var quotedJson = ClassPackager.EncodeBase64("\"{\\\"level\\\":3}\"");
        Assert.Equal(3, (int)ClassPackager.FromStringToArray<JsonObject>($"[\"{quotedJson}\"]")[0]["level"]);
        Assert.Null(ClassPackager.FromStringToArray<float>("[\"1\"]"));
    }

    [Fact]
    public void Collections_write_missing_elements_out()
    {
        // Null elements are left out, not written as empty, so the result can be shorter than the
        // input.
        Assert.Equal("[\"1\",\"3\"]", ClassPackager.ToString(new int?[] { 1, null, 3 }, false));
        Assert.Equal("[]", ClassPackager.ToString(null, false));
        Assert.Equal("[\"YQ==\"]", ClassPackager.ToString(new[] { "a" }, true));
    }
}
