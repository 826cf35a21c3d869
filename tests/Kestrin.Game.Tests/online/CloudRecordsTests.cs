/*
 * Checks that CloudRecords.Differ compares two saves by progress alone and does not alter the
 * cloud save. Record builds both from the same starting state, and each case then changes one
 * aspect of the cloud copy.
 */
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

public class CloudRecordsTests
{
    private static MainSave Record(Action<MainSave> change = null)
    {
        var r = new MainSave();
        r.Init(null);
        for (int i = 0; i < r.abilityIndex.Length; i++) r.abilityIndex[i] = i;
        change?.Invoke(r);
        return r;
    }

    [Theory]
    [InlineData("same", false)]
    [InlineData("account and upload bookkeeping", false)]
    [InlineData("gold", true)]
    [InlineData("sword", true)]
    [InlineData("a hero", true)]
    public void Only_progress_counts_as_a_difference_and_the_cloud_record_is_left_as_it_was(string change, bool differ)
    {
        // The local record has an id and password that the cloud record lacks in most cases, so
        // even the "same" row proves that account fields are ignored.
        var local = Record(r => { r.onlineId = "kim"; r.onlinePw = "aa"; });
        var cloud = Record(r =>
        {
            switch (change)
            {
                case "account and upload bookkeeping": r.onlineId = "KIM"; r.onlinePw = "bb"; r.isSaveUpdate = false; r.rollBack = false; break;
                case "gold": r.realMoney = 5; break;
                case "sword": r.swordLevel = 2; break;
                case "a hero": r.heros[3] = 1; break;
            }
        });
        // The serialized text is compared before and after, so a field that Differ blanked or
        // overwrote to ignore it would be noticed.
        var before = ClassPackager.ClassToStringOrNull(cloud);
        Assert.Equal(differ, CloudRecords.Differ(local, cloud));
        Assert.Equal(before, ClassPackager.ClassToStringOrNull(cloud));
    }
}
