/*
 * Checks SortManager.QuickSort, which reorders a list in place by parallel key arrays, where
 * element i of an array belongs to entry i. The first array decides the order in the direction
 * given by desc; later arrays only break ties and sort descending. The key arrays are rearranged
 * together with the entries, so callers who still need the old order must pass copies. A last test
 * covers PrintList and its one-line output.
 */
using Kestrin.Engine.Platform;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class SortManagerTests
{
    [Fact]
    public void Ties_on_the_first_key_are_ordered_by_the_second_key_descending()
    {
        var entries = new List<string> { "x", "y", "z" };
        // Read by column: x is (3, 5), y is (1, 7), z is (3, 9). x and z tie on 3, and 9 puts z
        // ahead.
        var keys = new List<int[]> { new[] { 3, 1, 3 }, new[] { 5, 7, 9 } };
        SortManager.QuickSort(entries, keys, desc: true);
        Assert.Equal(new[] { "z", "x", "y" }, entries);
        Assert.Equal(new[] { 3, 3, 1 }, keys[0]);
        Assert.Equal(new[] { 9, 5, 7 }, keys[1]);
    }

    [Fact]
    public void The_first_key_can_sort_ascending_while_later_keys_always_sort_descending()
    {
        var entries = new List<char> { 'a', 'b', 'c', 'd' };
        // Ascending on the first key puts b and d, with 1, in front; within each pair the larger
        // second key leads, so d (40) precedes b (20) and c (30) precedes a (10).
        var keys = new List<int[]> { new[] { 2, 1, 2, 1 }, new[] { 10, 20, 30, 40 } };
        SortManager.QuickSort(entries, keys, desc: false);
        Assert.Equal(new[] { 'd', 'b', 'c', 'a' }, entries);
    }

    [Fact]
    public void A_third_key_only_reorders_entries_that_agree_on_both_earlier_keys()
    {
        // Entries y and z share the second key but not the first: sorting by the third key must not mix them.
        var entries = new List<string> { "w", "x", "y", "z" };
        // z has the largest third key, 9, but its first key of 1 keeps it last. The third key
        // could only matter between entries that match on both 5 and the same second key.
        var keys = new List<int[]> { new[] { 5, 5, 5, 1 }, new[] { 8, 9, 2, 2 }, new[] { 0, 0, 1, 9 } };
        SortManager.QuickSort(entries, keys, desc: true);
        Assert.Equal(new[] { "x", "w", "y", "z" }, entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Lists_too_short_or_with_mismatched_keys_stay_as_they_are(int variant)
    {
        var entries = variant == 0 ? new List<int> { 42 } : new List<int> { 1, 2, 3 };
        // Variant 0 has a single entry. In variant 1 the second array is one element short; a sort
        // by the first key alone would turn the list round, so unchanged entries show that nothing
        // was sorted.
        var keys = variant == 0 ? new List<int[]> { new[] { 7 } } : new List<int[]> { new[] { 1, 2, 3 }, new[] { 1, 2 } };
        var before = entries.ToArray();
        SortManager.QuickSort(entries, keys, desc: true);
        Assert.Equal(before, entries);
        if (variant == 1) Assert.Equal(new[] { 1, 2, 3 }, keys[0]);
    }

    [Fact]
    public void A_long_list_with_many_duplicates_sorts_like_an_ordinary_sort()
    {
        // The fixed seed gives the same data on repeated runs. With 1500 entries over 40 primary
        // values, about 37 share each value, so the tie-breaking does much of the work.
        var random = new Random(7);
        int n = 1500;
        var primary = Enumerable.Range(0, n).Select(_ => random.Next(0, 40)).ToArray();
        var secondary = Enumerable.Range(0, n).Select(_ => random.Next(0, 1000)).ToArray();
        var entries = Enumerable.Range(0, n).ToList();
        var expected = entries.OrderByDescending(i => primary[i]).ThenByDescending(i => secondary[i])
            .Select(i => (primary[i], secondary[i])).ToArray();
        // QuickSort rearranges the arrays it receives, while the check below looks up the original
        // values by index, hence the clones.
        var keys = new List<int[]> { (int[])primary.Clone(), (int[])secondary.Clone() };
        SortManager.QuickSort(entries, keys, desc: true);
        // Key pairs are compared instead of the entries themselves, because entries with equal
        // pairs may end up in either order.
        Assert.Equal(expected, entries.Select(i => (primary[i], secondary[i])).ToArray());
        Assert.Equal(expected.Select(e => e.Item1), keys[0]); // keys travelled with their entries
    }

    [Fact]
    public void The_list_prints_to_the_debug_log_on_one_line()
    {
        using var log = new DebugLog { WriteToConsole = false };
        SortManager.PrintList(new List<int> { 3, 1, 2 }, log);
        Assert.Equal("3 / 1 / 2", log.Recent[^1]);
    }
}
