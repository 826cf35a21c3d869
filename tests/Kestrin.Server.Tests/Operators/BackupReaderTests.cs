/*
 * Feeds save texts to BackupReader and checks both of its results: Summarize, which turns one
 * backup into a few figures or a problem text, and Diff, which lists what changed from one backup
 * to another. SaveText.Pack builds the valid inputs from sword level, gold, crystals and best
 * score, followed by extra fields as name, type and value.
 */
using Kestrin.Server.Admin;

namespace Kestrin.Server.Tests.Operators;

public class BackupReaderTests
{
    [Theory]
    [InlineData("not base64 at all!", "unreadable: not Base64")]
    [InlineData("W10=", "unreadable: not a packed record")] // "[]"
    [InlineData("bm90IGpzb24=", "unreadable: not a packed record")] // "not json"
    public void A_backup_that_is_not_a_packed_save_is_summed_up_as_unreadable(string data, string problem)
    {
        BackupSummary s = BackupReader.Summarize(1, 0, data);
        Assert.Equal(problem, s.Problem);
        Assert.Null(s.SwordLevel);
    }

    [Fact]
    public void The_summary_reads_the_figures_an_operator_asks_for_and_the_gold_of_older_saves()
    {
        BackupSummary s = BackupReader.Summarize(7, 0, SaveText.Pack(640, 1.5e20, 320, 123456));
        Assert.Equal((640, 1.5e20, 320, 123456.0), (s.SwordLevel.Value, s.Gold.Value, s.Crystals.Value, s.BestScore.Value));
        // An older save kept gold and the best in whole-number fields; the game moves them over when it loads.
        BackupSummary old = BackupReader.Summarize(8, 0, SaveText.Pack(10, 0, 1, 0, ("money", "ulong", "5000"), ("highScore", "ulong", "777")));
        // Pack is given 0 for gold and best here, so 5000 and 777 can only come from money and
        // highScore.
        Assert.Equal((5000.0, 777.0), (old.Gold.Value, old.BestScore.Value));
    }

    [Fact]
    public void The_difference_lists_changed_missing_and_new_fields_only()
    {
        string a = SaveText.Pack(640, 100, 5, 9, ("bossTicket", "int", "4"), ("jewels", "List<JSONObject>", "[\"e30=\"]"));
        string b = SaveText.Pack(641, 100, 5, 9, ("newField", "bool", "True"), ("jewels", "List<JSONObject>", "[\"e30=\"]"));
        IReadOnlyList<BackupChange> d = BackupReader.Diff(a, b);
        // The order counts too: the fields of the first text come before the new one. Gold,
        // crystals, best and jewels are equal in both texts and stay out.
        Assert.Equal([new BackupChange("swordLevel", "640", "641"), new BackupChange("bossTicket", "4", null), new BackupChange("newField", null, "True")], d);
        Assert.Empty(BackupReader.Diff(a, a));
    }
}
