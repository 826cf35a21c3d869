/*
 * Tests a scrolling list that shows any number of ids with a small fixed set of items: as the view
 * moves, rows that leave one end are placed at the other with new ids. ListGame builds a headless
 * scene holding one list view. Each test then calls Init, changes the data or the scroll offset,
 * and in most cases steps a frame so that the rows can follow. AssertViewCovered is the central
 * check: it works out from the offset where each id belongs and compares that with the items
 * actually placed.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

public class ListItemManagerScriptTests
{
    /// <summary>An item that counts its redraws.</summary>
    private sealed class CountingItem : ListItemParentScript
    {
        /// <summary>
        /// Counts SetId calls, the point where an item is given an id and redrawn, so a test can
        /// show that an update caused no needless drawing.
        /// </summary>
        public int draws;

        public override void SetId(int _myId)
        {
            draws++;
            base.SetId(_myId);
        }
    }

    /// <summary>A list view at the screen centre with items of a given size.</summary>
    private sealed class ListGame : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public ListItemManagerScript List;

        /// <summary>
        /// The list is created inside the scene callback, so List is null until the scene has
        /// loaded; the constructor therefore loads it and steps one frame. Init is left to the
        /// test, which can still change the margin settings before it.
        /// </summary>
        public ListGame(float viewWidth, float viewHeight, float itemWidth, float itemHeight)
        {
            Host.Runtime.Scenes.Register(new SceneDefinition("ListTest", (rt, _) =>
            {
                var canvas = rt.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var template = new Prefab("Item", o =>
                {
                    o.AddComponent<RectTransform>().sizeDelta = new Vector2(itemWidth, itemHeight);
                    o.AddComponent<Image>();
                    o.AddComponent<CountingItem>();
                });
                List = ListItemManagerScript.CreateScrollView(rt, "List", canvas.transform, 0, 0, viewWidth, viewHeight, template);
            }));
            Host.Runtime.Scenes.LoadScene("ListTest");
            Host.Step();
        }

        /// <summary>
        /// Distance from one row to the next: the item height plus the gap, for example 180 + 16 =
        /// 196.
        /// </summary>
        public float Pitch => List.margin.Y;

        /// <summary>The ids the shown items carry, in ascending order.</summary>
        public List<int> ShownIds()
        {
            var ids = new List<int>();
            // Items without a valid id stay in the list with zero scale, so scale and not presence
            // tells whether an item is shown.
            foreach (var item in List.myScrollContents)
                if (item.transform.LocalScale != Vector3.Zero) ids.Add(item.myId);
            ids.Sort();
            return ids;
        }

        /// <summary>Every valid id whose rectangle reaches into the view is shown by an item placed for it.</summary>
        public void AssertViewCovered()
        {
            // Screen y grows upward here, so yMax is the view's top edge.
            var view = RectTransform.Of(List.gameObject).ScreenRect;
            var byId = new Dictionary<int, ListItemParentScript>();
            foreach (var item in List.myScrollContents)
                if (item.transform.LocalScale != Vector3.Zero) byId[item.myId] = item;
            // Goes through the ids and not the items, so a row that is missing altogether is
            // noticed. Offset, pitch and gap alone give the expected place, independent of how the
            // list recycles its items.
            for (int id = 0; id < List.itemCount; id++)
            {
                int row = id / List.widthCount;
                // A gap also lies before the first row. With pitch 196 and height 180, at scroll
                // 0, row 0 running down has its top 16 below the view's top and its bottom 196
                // below it.
                float gap = List.margin.Y - List.itemSize.Y;
                // Rows run down from the view's top, or (the chat) up from its bottom.
                float top = List.verticalAlign
                    ? view.yMax + List.ScrollOffset - List.margin.Y * row - gap
                    : view.y - List.ScrollOffset + List.margin.Y * row + gap + List.itemSize.Y;
                float bottom = top - List.itemSize.Y;
                // A row that only touches an edge of the view does not count as visible.
                if (bottom >= view.yMax || top <= view.y) continue;
                Assert.True(byId.ContainsKey(id), $"id {id} is in the view at scroll {List.ScrollOffset} but no item shows it; shown: {string.Join(",", ShownIds())}");
                var rect = RectTransform.Of(byId[id].gameObject).ScreenRect;
                Assert.Equal(top, rect.yMax, 2);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Whole items that fit set the counts, and the space left is shared among the gaps, the two
    /// outer ones included. Width 1000 holds 3 items of 300 and leaves 100 for 4 gaps, so the pitch
    /// is 325. Height 800 holds 4 of 180 and leaves 80 for 5 gaps, so the pitch is 196. Content
    /// height is pitch × (rows + 1) - item height: 10 ids make 4 rows, so 200 × 5 - 200 = 800, and
    /// no ids leave just one gap of 16.
    /// </summary>
    [Theory]
    // view w, h, item w, h, ids → per row, rows per view, pitch x, y, items, content height
    [InlineData(1000, 1000, 300, 200, 10, 3, 5, 325f, 200f, 21, 200f * 5 - 200)]
    [InlineData(1000, 1000, 300, 200, 9, 3, 5, 325f, 200f, 21, 200f * 4 - 200)]
    [InlineData(600, 800, 600, 180, 10000, 1, 4, 600f, 196f, 6, 196f * 10001 - 180)]
    [InlineData(600, 800, 600, 180, 0, 1, 4, 600f, 196f, 6, 16f)]
    public void The_pitch_spreads_items_evenly_and_only_a_view_and_two_spare_rows_are_built(
        float vw, float vh, float iw, float ih, int ids, int perRow, int rows, float pitchX, float pitchY, int items, float contentHeight)
    {
        using var game = new ListGame(vw, vh, iw, ih);
        game.List.Init(ids, true);
        game.Host.Step();

        Assert.Equal((perRow, rows), (game.List.widthCount, game.List.heightCount));
        Assert.Equal(new Vector2(pitchX, pitchY), game.List.margin);
        // The computed pitch is also written back to inputMargin.
        Assert.Equal(game.List.margin, game.List.inputMargin);
        Assert.Equal(items, game.List.myScrollContents.Count);
        Assert.Equal(contentHeight, RectTransform.Of(game.List.targetContent).sizeDelta.Y, 1);
        // One of the two spare rows lies above the start and has negative ids, so at most items -
        // perRow can be shown: 21 - 3 = 18.
        Assert.Equal(Enumerable.Range(0, Math.Min(ids, items - perRow)).ToList(), game.ShownIds());
        game.AssertViewCovered();
    }

    [Fact]
    public void Scrolling_ten_thousand_ids_both_ways_moves_rows_end_to_end_with_new_ids_and_builds_nothing()
    {
        using var game = new ListGame(1000, 1000, 300, 200);
        var list = game.List;
        list.Init(10000, true);
        game.Host.Step();
        // Compared at the end: scrolling must reuse these items, whatever the distance.
        int built = list.CreatedItems;

        // Down in uneven steps (several rows in one frame included), then back up to the start.
        float[] steps = { 37, 150, 420, 199, 1800, 3, 640 };
        foreach (var step in steps)
        {
            list.ScrollOffset += step;
            game.Host.Step();
            game.AssertViewCovered();
        }
        // The steps add up to 3249, so row 16 is at the top of the view and id 48 must be shown.
        // The step of 1800 passes nine rows in one frame, more than the seven that are built.
        int firstRow = (int)(list.ScrollOffset / list.margin.Y);
        Assert.Contains(firstRow * 3, game.ShownIds());
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            list.ScrollOffset -= steps[i];
            game.Host.Step();
            game.AssertViewCovered();
        }
        Assert.Equal(0f, list.ScrollOffset, 2);
        Assert.Equal(Enumerable.Range(0, 18).ToList(), game.ShownIds());
        // Back at the start the topmost built row is the spare one above the data, with ids -3 to
        // -1.
        Assert.Equal(-3, list.topId);

        // A jump to the far end renumbers every item at once.
        list.ScrollOffset = list.MaxScrollOffset;
        game.Host.Step();
        game.AssertViewCovered();
        Assert.Contains(9999, game.ShownIds());
        Assert.Equal(built, list.CreatedItems);
        Assert.Equal(21, list.myScrollContents.Count);
    }

    [Fact]
    public void A_drag_scrolls_the_list_with_inertia_and_the_ids_follow_until_it_rests_inside_the_content()
    {
        using var game = new ListGame(600, 800, 600, 180);
        game.List.Init(40, true);
        game.Host.Step();

        // A quick upward flick: the content glides on after the release.
        game.Host.Press(540, 800);
        game.Host.Step();
        // Moving the pointer up by 60 a frame raises the offset, which brings later ids into view.
        for (int i = 1; i <= 6; i++) { game.Host.MovePointer(540, 800 + 60 * i); game.Host.Step(); }
        game.Host.Release();
        game.Host.Step();
        float released = game.List.ScrollOffset;
        // No input arrives during these 30 frames, so any further movement comes from inertia.
        game.Host.Step(30);
        Assert.True(game.List.ScrollOffset > released + 50, $"glided from {released} to {game.List.ScrollOffset}");
        game.AssertViewCovered();

        // Far past the end: it springs back so the last item ends at the view's bottom, and ids stay in range.
        game.List.ScrollOffset = game.List.MaxScrollOffset + 400;
        game.Host.Step(120);
        Assert.Equal(game.List.MaxScrollOffset, game.List.ScrollOffset, 0);
        game.AssertViewCovered();
        Assert.Equal(39, game.ShownIds().Max());
    }

    [Fact]
    public void Data_shorter_than_the_view_shows_its_few_items_and_does_not_scroll_away()
    {
        using var game = new ListGame(1000, 1000, 300, 200);
        game.List.Init(4, true);
        game.Host.Step();
        Assert.Equal(new List<int> { 0, 1, 2, 3 }, game.ShownIds());

        // Four ids make two rows and a content height of 400, less than the view's 1000, so 0 is
        // the only resting place and the list has to spring back to it.
        game.List.ScrollOffset = 300;
        game.Host.Step(120);
        Assert.Equal(0f, game.List.ScrollOffset, 0);
        Assert.Equal(new List<int> { 0, 1, 2, 3 }, game.ShownIds());
        game.AssertViewCovered();
    }

    [Fact]
    public void Data_that_shrinks_while_shown_hides_ids_past_its_end_and_the_view_returns_inside_it()
    {
        using var game = new ListGame(600, 800, 600, 180);
        var list = game.List;
        list.Init(100, true);
        game.Host.Step();
        list.ScrollOffset = game.Pitch * 60;
        game.Host.Step();
        int drawsBefore = list.myScrollContents.Sum(i => ((CountingItem)i).draws);

        // Checked before the next frame: Refresh itself hides the ids past the new end. The list
        // is still scrolled to about id 60 here, and only the 120 frames that follow bring it back
        // to the last valid rows.
        list.Refresh(12);
        Assert.All(game.ShownIds(), id => Assert.InRange(id, 0, 11));
        Assert.Equal(drawsBefore, list.myScrollContents.Sum(i => ((CountingItem)i).draws)); // ids 60 … are gone, nothing to draw
        game.Host.Step(120);
        Assert.Equal(list.MaxScrollOffset, list.ScrollOffset, 0);
        Assert.Contains(11, game.ShownIds());
        game.AssertViewCovered();

        // Down to nothing: every item hidden, the view back at the start.
        list.Refresh(0);
        game.Host.Step(120);
        Assert.Empty(game.ShownIds());
        Assert.Equal(0f, list.ScrollOffset, 0);
    }

    [Fact]
    public void ReInit_keeps_the_place_away_from_the_start_and_moves_it_by_the_given_amount()
    {
        using var game = new ListGame(600, 800, 600, 180);
        var list = game.List;
        list.Init(50, true);
        list.ScrollOffset = 1000;
        game.Host.Step();
        // The shift of 196 is one row pitch, so 1000 becomes 1196. ReInit places the rows itself,
        // and coverage holds without stepping a frame.
        list.ReInit(60, true, new Vector2(0, 196));
        Assert.Equal(1196f, list.ScrollOffset, 1);
        game.AssertViewCovered();

        list.ScrollOffset = 0;
        list.ReInit(70, true, new Vector2(0, 196));
        // At the very start the shift is ignored and the view stays at the top, while the new
        // count is still taken over.
        Assert.Equal(0f, list.ScrollOffset, 1);
        Assert.Equal(70, list.itemCount);
    }

    [Fact]
    public void ContentIndexOf_finds_ids_of_inner_rows_only()
    {
        using var game = new ListGame(1000, 1000, 300, 200);
        game.List.Init(100, true);
        game.Host.Step();
        // Seven rows of three are built, with ids -3 to 17. Only the five inner rows, ids 0 to 14,
        // can be found; 15 is built but spare, and 50 is not built at all.
        Assert.Null(game.List.ContentIndexOf(-1)); // the spare row above
        Assert.Equal(4, game.List.ContentIndexOf(4).GetComponent<ListItemParentScript>().myId);
        Assert.Null(game.List.ContentIndexOf(15)); // the spare row below
        Assert.Null(game.List.ContentIndexOf(50));
    }

    [Fact]
    public void A_zero_pitch_stops_the_build_with_its_message()
    {
        using var game = new ListGame(600, 800, 600, 180);
        // With autoMargin off, Init takes the pitch from inputMargin, so a zero row distance
        // reaches its check. The list then stays uninitialised.
        game.List.autoMargin = false;
        game.List.inputMargin = new Vector2(600, 0);
        var error = Assert.Throws<InvalidOperationException>(() => game.List.Init(10, true));
        Assert.Equal("You cannot set margin '0'", error.Message);
        Assert.False(game.List.isInit);
    }

    [Fact]
    public void Rows_running_upward_fill_from_the_bottom()
    {
        using var game = new ListGame(600, 800, 600, 180);
        game.List.Init(3, false);
        game.Host.Step();
        var view = RectTransform.Of(game.List.gameObject).ScreenRect;
        // Falls back to a search through all built items, since ContentIndexOf does not report ids
        // in a spare row.
        var first = game.List.ContentIndexOf(0) ?? game.List.myScrollContents.First(i => i.myId == 0).gameObject;
        var rect = RectTransform.Of(first).ScreenRect;
        Assert.Equal(view.y + 16, rect.y, 1);
    }

    [Fact]
    public void Rows_running_upward_recycle_both_ways_too()
    {
        using var game = new ListGame(600, 800, 600, 180);
        var list = game.List;
        list.Init(500, false);
        game.Host.Step();
        // Covers a jump of more rows than are built (900 to 4000), a move of less than one row
        // (4000 to 3990) and a return to the start.
        foreach (var offset in new[] { 150f, 900f, 4000f, 3990f, 2500f, 40f, 0f })
        {
            list.ScrollOffset = offset;
            game.Host.Step();
            game.AssertViewCovered();
        }
        // Six items are built and one is the spare row before id 0, which leaves ids 0 to 4.
        Assert.Equal(Enumerable.Range(0, 5).ToList(), game.ShownIds());
    }

    [Fact]
    public void A_set_pitch_fills_the_view_with_as_many_rows_as_it_needs()
    {
        using var game = new ListGame(600, 800, 600, 80);
        game.List.autoMargin = false;
        game.List.inputMargin = new Vector2(600, 90);
        game.List.Init(300, false);
        game.Host.Step();
        // The row count comes from the given pitch and is rounded up: 800 / 90 = 8.9 gives 9.
        // Rounding down would leave the last part of the view empty. Two spare rows make 11 items.
        Assert.Equal((1, 9), (game.List.widthCount, game.List.heightCount));
        Assert.Equal(11, game.List.myScrollContents.Count);
        foreach (var offset in new[] { 95f, 1000f, 20000f, 333f })
        {
            game.List.ScrollOffset = offset;
            game.Host.Step();
            game.AssertViewCovered();
        }
    }
}
