/*
 * Checks how a scroll view moves its content when dragged, flicked, released past an edge or set
 * by code. Game builds a masked view with a list in it and records the reported positions, and
 * Drag plays a whole gesture frame by frame. The content's Y grows as the list moves up, from Top
 * at the start of the list to Bottom at its end. A step is 1/60 second, and the first move of a
 * drag only passes the threshold, so it does not scroll.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 600 × 800 view at the screen centre (its top edge at y 1360) over a 600 × 2000 list hanging from its top.
    private const float Top = 400f, Bottom = 400f + 1200f;

    private sealed class List
    {
        public ScrollRect Scroll;
        public RectTransform Content;
        /// <summary>
        /// Holds the content's anchored position as reported by each onValueChanged call.
        /// </summary>
        public readonly List<Vector2> Changes = new();
        public float Y => Content.anchoredPosition.Y;
    }

    private static (HeadlessHost, List) Game(MovementType movement = MovementType.Elastic, float contentHeight = 2000)
    {
        var host = TestGame.Start();
        var view = host.Panel("Scroll View", host.Canvas().transform, 0, 0, 600, 800);
        view.gameObject.AddComponent<RectMask2D>();
        var content = host.Runtime.CreateObject("Content", view.transform).AddComponent<RectTransform>();
        // With the pivot on its top edge, the content's Y is the height of that edge above the
        // view's centre.
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(600, contentHeight);
        content.anchoredPosition = new Vector2(0, Top);
        // Ten items spaced 200 apart fill the default height of 2000, and drags that start on them
        // have to reach the scroll view.
        for (int i = 0; i < 10; i++) host.Panel("Item" + i, content.transform, 0, -100 - 200 * i, 580, 180);
        var l = new List { Content = content, Scroll = view.gameObject.AddComponent<ScrollRect>() };
        l.Scroll.content = content;
        l.Scroll.horizontal = false;
        l.Scroll.movementType = movement;
        l.Scroll.onValueChanged.AddListener(l.Changes.Add);
        host.Step();
        return (host, l);
    }

    /// <summary>Presses at y, moves by dy per frame for the given frames, and releases (optionally after holding still).</summary>
    private static void Drag(HeadlessHost host, float y, float dy, int frames, int holdFrames = 0)
    {
        host.Press(540, y);
        host.Step();
        // The pointer also drifts one pixel sideways per frame, so a list that should only scroll
        // vertically is given the chance to move wrongly.
        for (int i = 1; i <= frames; i++) { host.MovePointer(540 + i, y + dy * i); host.Step(); }
        host.Step(holdFrames);
        host.Release();
        host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_along_the_scrolling_axis_only_and_reports_each_move()
    {
        var (host, l) = Game();
        using var _ = host;
        Drag(host, 700, 20, 10, holdFrames: 30);
        host.Step(120);
        // 200 dragged, less the first 20 that passed the drag threshold; held still before letting go, so hardly a glide.
        Assert.InRange(l.Y, Top + 180f, Top + 183f);
        Assert.Equal(0f, l.Content.anchoredPosition.X);
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
        // Ten moves less the one that passed the threshold give at least 9 reports. The upper
        // bound shows that reports stop once the content rests.
        Assert.InRange(l.Changes.Count, 9, 120);
        Assert.Equal(l.Content.anchoredPosition, l.Changes[^1]);
    }

    [Fact]
    public void After_a_flick_the_content_glides_and_slows_by_the_deceleration_rate_per_second()
    {
        var (host, l) = Game();
        using var _ = host;
        // Releasing without holding still keeps the speed for the glide.
        Drag(host, 700, 10, 6); // 600 px/s upwards when let go
        float v0 = l.Scroll.velocity.Y;
        Assert.InRange(v0, 300f, 600f);
        float y0 = l.Y;
        host.Step(60);
        Assert.Equal(v0 * 0.135f, l.Scroll.velocity.Y, 0);
        // Even the slowest accepted start of 300 px/s travels about 130 pixels in one second at
        // this rate of slowing.
        Assert.True(l.Y > y0 + 100, "the content glided on");
        host.Step(240);
        // Pure decay would still leave a tiny speed after five seconds, so an exact zero means
        // that slow glides are cut off.
        Assert.Equal(0f, l.Scroll.velocity.Y);
        float rest = l.Y;
        host.Step(10);
        Assert.Equal(rest, l.Y);
    }

    [Fact]
    public void A_press_stops_a_glide()
    {
        var (host, l) = Game();
        using var _ = host;
        Drag(host, 700, 10, 6);
        host.Press(540, 900);
        host.Step();
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
        float y = l.Y;
        host.Step(10);
        Assert.Equal(y, l.Y);
        host.Release();
        host.Step();
    }

    [Fact]
    public void Elastic_content_stretches_less_than_the_pull_past_the_edge_and_springs_back()
    {
        var (host, l) = Game(MovementType.Elastic);
        using var _ = host;
        host.Press(540, 1000);
        host.Step();
        for (int i = 1; i <= 10; i++) { host.MovePointer(540, 1000 - 30 * i); host.Step(); }
        // Pulling down lowers Y, so the stretch past the top is Top minus Y.
        float stretched = Top - l.Y;
        Assert.InRange(stretched, 20f, 280f - 1f); // pulled 280 past the top, moved less
        host.Release();
        host.Step(60);
        Assert.Equal(Top, l.Y, 1);
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
    }

    /// <summary>
    /// A pull of 3000 far exceeds the 1200 the list can scroll. The unrestricted case moves 30 per
    /// frame, and nine counted moves make 270.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, -3000f, Top)]
    [InlineData(MovementType.Clamped, 3000f, Bottom)]
    [InlineData(MovementType.Unrestricted, -300f, Top - 270f)] // less the first move, which passed the drag threshold
    public void Clamped_content_stops_at_the_edges_and_unrestricted_content_runs_on(MovementType movement, float pull, float expected)
    {
        var (host, l) = Game(movement);
        using var _ = host;
        // Without inertia the content stays where the drag left it, so the release adds nothing to
        // the expected value.
        l.Scroll.inertia = false;
        Drag(host, 960, pull / 10, 10);
        host.Step(30);
        Assert.Equal(expected, l.Y, 1);
    }

    [Fact]
    public void A_glide_into_a_clamped_edge_stops_there()
    {
        var (host, l) = Game(MovementType.Clamped);
        using var _ = host;
        // A position of 0.1 puts Y at 1480, which leaves 120 pixels before the end.
        l.Scroll.verticalNormalizedPosition = 0.1f;
        Drag(host, 700, 40, 6); // a hard flick toward the end
        host.Step(120);
        Assert.Equal(Bottom, l.Y, 1);
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
    }

    /// <summary>
    /// The position maps to Top + (1 - normalized) × 1200, so 0.5 gives 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, Top)]
    [InlineData(0f, Bottom)]
    [InlineData(0.5f, (Top + Bottom) / 2)]
    public void The_normalised_position_runs_from_1_at_the_top_to_0_at_the_bottom(float normalized, float y)
    {
        var (host, l) = Game();
        using var _ = host;
        Assert.Equal(1f, l.Scroll.verticalNormalizedPosition, 3);
        l.Scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(y, l.Y, 2);
        Assert.Equal(normalized, l.Scroll.normalizedPosition.Y, 3);
        // The further frames show that the elastic movement does not pull a position set by code
        // away.
        host.Step(30);
        Assert.Equal(y, l.Y, 2);
    }

    [Fact]
    public void Content_shorter_than_the_view_springs_back_to_its_top()
    {
        // At 300 high the content fits into the 800 view, so there is no range to scroll and it
        // has to rest at Top.
        var (host, l) = Game(MovementType.Elastic, contentHeight: 300);
        using var _ = host;
        Drag(host, 960, 30, 10);
        host.Step(60);
        Assert.Equal(Top, l.Y, 1);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_at_the_end_of_a_drag()
    {
        var (host, l) = Game();
        using var _ = host;
        int clicks = 0;
        var button = host.Button("Buy", l.Content.transform, 0, -300, 300, 150);
        button.onClick.AddListener(() => clicks++);
        host.Step();
        host.Click("Buy");
        Assert.Equal(1, clicks);
        // The drag starts on the button, 300 below the content's top edge at 1360. The button
        // travels along with the pointer, so press and release share an element and only the drag
        // prevents a click. Moving 80 less the first 10 gives 70.
        Drag(host, 1060, 10, 8);
        Assert.Equal(1, clicks);
        Assert.True(l.Y > Top + 50);
    }

    [Fact]
    public void Slow_motion_does_not_slow_a_list()
    {
        var (host, l) = Game();
        using var _ = host;
        host.Runtime.Time.timeScale = 0.1f;
        Drag(host, 700, 10, 6);
        float v0 = l.Scroll.velocity.Y;
        host.Step(60);
        // On the scaled clock only 0.1 seconds would have passed, leaving about 82 percent of the
        // speed instead of 13.5.
        Assert.Equal(v0 * 0.135f, l.Scroll.velocity.Y, 0);
    }
}
