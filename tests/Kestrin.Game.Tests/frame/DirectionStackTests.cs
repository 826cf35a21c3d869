/*
 * Checks DirectionStack, a doubly linked list that pushes, pops and rotates at both ends. Of
 * builds a list, and the tests then compare its values, its end items and its count. Changes at
 * either end must keep the forward and backward links in agreement, so some tests also look at the
 * links themselves.
 */
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class DirectionStackTests
{
    /// <summary>
    /// The first argument becomes the front, and no arguments give an empty list.
    /// </summary>
    private static DirectionStack<string> Of(params string[] values)
    {
        var list = new DirectionStack<string>();
        foreach (var v in values) list.PushBack(v);
        return list;
    }

    /// <summary>
    /// Index 0 is accepted and gives the front item, just like 1; the last valid index equals the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "a")]
    [InlineData(2, "b")]
    [InlineData(3, "c")]
    public void Content_by_index_counts_from_one_at_the_front(int index, string expected) =>
        Assert.Equal(expected, Of("a", "b", "c").GetContentByIndex(index));

    [Fact]
    public void An_index_past_the_end_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Of("a", "b", "c").GetContentByIndex(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Of().GetContentByIndex(1));
    }

    [Fact]
    public void Popping_the_only_item_empties_both_ends_and_the_list_is_reusable()
    {
        var list = Of("a");
        Assert.Equal("a", list.PopFront());
        Assert.Equal(0, list.Count);
        Assert.Null(list.GetFirstItem());
        Assert.Null(list.GetLastItem());
        // A push onto the emptied list has to set both ends to the one new item, which the last
        // check confirms.
        list.PushBack("b");
        Assert.Equal(new[] { "b" }, list);
        Assert.Same(list.GetFirstItem(), list.GetLastItem());
    }

    [Fact]
    public void Both_ends_push_and_pop_and_the_new_ends_forget_the_removed_items()
    {
        var list = Of("b", "c");
        list.PushFront("a");
        list.PushBack("d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, list);
        Assert.Equal("a", list.PopFront());
        Assert.Equal("d", list.PopBack());
        // With a and d removed, b and c are the ends. A link left on the outer side would lead a
        // walk back to a removed item.
        Assert.Null(list.GetFirstItem().GetPrevItem());
        Assert.Null(list.GetLastItem().GetNextItem());
        Assert.Equal("c", list.GetNextItem(list.GetFirstItem()).GetMyValue());
        Assert.Equal("b", list.GetPrevItem(list.GetLastItem()).GetMyValue());
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Popping_an_empty_list_raises_the_empty_error_at_either_end()
    {
        var list = Of();
        Assert.Equal("The structure is already empty", Assert.Throws<InvalidOperationException>(() => list.PopFront()).Message);
        Assert.Equal("The structure is already empty", Assert.Throws<InvalidOperationException>(() => list.PopBack()).Message);
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, true, "b c a")]
    [InlineData(new[] { "a", "b", "c" }, false, "c a b")]
    [InlineData(new[] { "a" }, true, "a")]
    public void Rotating_moves_an_end_item_to_the_other_end_and_keeps_both_walks_linked(string[] values, bool frontToBack, string expected)
    {
        var list = Of(values);
        var moved = frontToBack ? list.RotateFrontToBack() : list.RotateBackToFront();
        Assert.Equal(frontToBack ? values[0] : values[^1], moved);
        Assert.Equal(expected, string.Join(" ", list));
        // The comparison above reads the list from the front. This walk uses only prevItem and is
        // then reversed, so a wrong backward link after a rotation shows up here.
        var backward = new List<string>();
        for (var item = list.GetLastItem(); item != null; item = item.prevItem) backward.Add(item.myValue);
        backward.Reverse();
        Assert.Equal(expected, string.Join(" ", backward));
        Assert.Equal(values.Length, list.Count);
    }

    [Fact]
    public void Rotating_an_empty_list_raises_the_empty_message()
    {
        // With int a silent default would be 0, which looks like a real value, so an empty list
        // must raise the error.
        var error = Assert.Throws<InvalidOperationException>(() => new DirectionStack<int>().RotateFrontToBack());
        Assert.Equal(DirectionStack<int>.EmptyMessage, error.Message);
    }
}
