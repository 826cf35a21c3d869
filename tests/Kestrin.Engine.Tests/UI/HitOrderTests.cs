/*
 * Checks which interface element receives a press, click or drag when several lie under the
 * pointer. Each test builds canvases, panels and buttons on a headless host, sends pointer input
 * in screen pixels and reads the order of events from a log. Element offsets count from the screen
 * centre at (540, 960), so a button at x -300 is pressed at 240. Press, MovePointer and Release
 * are followed by a Step so that a frame processes them, while Tap and Click need no extra step.
 */
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class HitOrderTests
{
    /// <summary>
    /// Records the names of clicked buttons in click order, so one comparison shows both who was
    /// clicked and who was not.
    /// </summary>
    private sealed class Clicks
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Returns the same button, so that a call can wrap its creation.
        /// </summary>
        public Button Add(Button b) { b.onClick.AddListener(() => Log.Add(b.name)); return b; }
    }

    /// <summary>A field-like component that acts on presses the interface did not take.</summary>
    private sealed class FieldInput : Component
    {
        public int Presses;
        protected override void Update()
        {
            // Reads the flag in the same frame as the press, so the interface must have been
            // hit-tested before components update; otherwise the press would count here as well.
            if (Runtime.Input.PointerDown && !Runtime.Input.PointerOverUI) Presses++;
        }
    }

    /// <summary>
    /// Takes both drags and clicks, so its log shows whether one gesture was reported as both.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// A run of moves is logged once, which keeps the log independent of the number of frames.
        /// Log[^1] needs an entry, so this relies on OnBeginDrag having come first.
        /// </summary>
        public void OnDrag(PointerEventData e) { Moved += e.delta; if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void The_topmost_raycast_target_takes_the_press_and_texts_let_it_through()
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        var canvas = host.Canvas().transform;
        clicks.Add(host.Button("Under", canvas, 0, 0));
        var over = clicks.Add(host.Button("Over", canvas, 50, 0));
        var label = host.Runtime.CreateObject("Label", over.transform).AddComponent<Text>();
        // The label reaches from x 390 to 790 and so covers both taps below. If texts caught
        // presses, the second tap would not get through to the lower button.
        label.rectTransform.sizeDelta = new Vector2(400, 400);

        host.Tap(540 + 20, 960);   // both buttons and the label lie here: the later sibling is on top
        host.Tap(540 - 80, 960);   // only the first one
        Assert.Equal(new[] { "Over", "Under" }, clicks.Log);

        host.Panel("Blocker", canvas, 0, 0, 1000, 1000); // a plain picture on top catches and swallows presses
        host.Tap(540, 960);
        Assert.Equal(2, clicks.Log.Count);
    }

    [Fact]
    public void A_press_on_the_interface_is_flagged_so_the_field_ignores_it()
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        clicks.Add(host.Button("Button", host.Canvas().transform, 0, 0));
        var field = host.Runtime.CreateObject("Field").AddComponent<FieldInput>();
        host.Step();

        host.Press(540, 960);
        host.Step();
        Assert.True(host.Runtime.Input.PointerOverUI);
        host.Release();
        host.Step();
        Assert.Equal(0, field.Presses);
        Assert.Equal(new[] { "Button" }, clicks.Log);

        // This corner holds no element, so the press reaches the field and the flag is cleared
        // again.
        host.Tap(100, 100);
        Assert.Equal(1, field.Presses);
        Assert.False(host.Runtime.Input.PointerOverUI);
    }

    /// <summary>
    /// The button called Back sits on the canvas created second. The last column names the button
    /// expected to get the click, whichever canvas that puts in front.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 0, 100f, "Front")]   // higher sorting order in front
    [InlineData(0, 100f, 1, 100f, "Back")]
    [InlineData(0, 50f, 0, 100f, "Front")]    // same order: nearer plane in front
    [InlineData(0, 100f, 0, 50f, "Back")]
    [InlineData(0, 100f, 0, 100f, "Back")]    // all equal: the later canvas is in front
    public void Canvases_stack_by_sorting_order_then_plane_distance(int frontOrder, float frontDistance, int backOrder, float backDistance, string expected)
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        clicks.Add(host.Button("Front", host.Canvas("A", frontOrder, frontDistance).transform, 0, 0));
        clicks.Add(host.Button("Back", host.Canvas("B", backOrder, backDistance).transform, 0, 0));
        host.Tap(540, 960);
        Assert.Equal(new[] { expected }, clicks.Log);
    }

    [Theory]
    [InlineData(false, "Nested")]   // a nested canvas draws with its parent (order 10), above the order-5 canvas
    [InlineData(true, "Middle")]    // overriding, its own order 0 puts it at the back
    public void A_nested_canvas_sorts_with_its_parent_unless_it_overrides_the_sorting(bool overrideSorting, string expected)
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        var top = host.Canvas("Top", 10);
        clicks.Add(host.Button("Middle", host.Canvas("Mid", 5).transform, 0, 0));
        var nestedObj = host.Runtime.CreateObject("NestedCanvas", top.transform);
        // The nested canvas gets the full 1080 × 1920 size, so its button is centred on the same
        // point as the one in the middle canvas.
        nestedObj.AddComponent<RectTransform>().sizeDelta = new Vector2(1080, 1920);
        var nested = nestedObj.AddComponent<Canvas>();
        nested.overrideSorting = overrideSorting;
        clicks.Add(host.Button("Nested", nestedObj.transform, 0, 0));

        host.Tap(540, 960);
        Assert.Equal(new[] { expected }, clicks.Log);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_element()
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        var canvas = host.Canvas().transform;
        var a = clicks.Add(host.Button("A", canvas, -300, 0));
        clicks.Add(host.Button("B", canvas, 300, 0));

        host.Press(240, 960);
        host.Step();
        Assert.True(a.IsPressed);
        host.MovePointer(840, 960); // travel over to B
        host.Step();
        Assert.False(a.IsPressed);  // left the pressed element
        host.Release();
        host.Step();
        Assert.Empty(clicks.Log);

        // A fresh press and release on A gives exactly one click, so the abandoned press has left
        // nothing behind.
        host.Press(240, 960);
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(new[] { "A" }, clicks.Log);
    }

    [Fact]
    public void A_drag_is_never_also_a_click()
    {
        using var host = TestGame.Start();
        var canvas = host.Canvas().transform;
        var probe = host.Panel("Draggable", canvas, 0, 0, 600, 600).gameObject.AddComponent<DragProbe>();

        host.Press(540, 960);
        host.Step();
        host.MovePointer(540, 1000);
        host.Step();
        // The release happens at the very point of the press, so the click has to be ruled out by
        // the drag that took place, not by the distance at the end.
        host.MovePointer(540, 960); // back over the start before letting go
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(new[] { "begin", "drag", "end" }, probe.Log);

        host.Tap(540, 960); // a tap is a click
        Assert.Equal("click", probe.Log[^1]);
    }

    [Fact]
    public void Dragging_from_a_button_or_a_plain_picture_inside_a_draggable_moves_the_draggable_and_clicks_nothing()
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        var canvas = host.Canvas().transform;
        var list = host.Panel("List", canvas, 0, 0, 800, 800);
        var probe = list.gameObject.AddComponent<DragProbe>();
        var button = clicks.Add(host.Button("Item", list.transform, 0, 100));
        host.Panel("Picture", list.transform, 0, -200, 300, 100);

        // The first start point is the button, at 960 + 100, and the second the picture, at 960 -
        // 200. Neither handles drags itself, so the events have to reach the probe on their
        // parent.
        foreach (var y in new[] { 1060f, 760f })
        {
            host.Press(540, y);
            host.Step();
            for (int i = 1; i <= 5; i++) { host.MovePointer(540, y + 8 * i); host.Step(); }
            Assert.False(button.IsPressed);
            host.Release();
            host.Step();
        }

        Assert.Empty(clicks.Log);
        Assert.Equal(new[] { "begin", "drag", "end", "begin", "drag", "end" }, probe.Log);
        // Each gesture moves five times by 8 pixels; without the first move that leaves 32, and
        // two gestures make 64.
        Assert.Equal(64f, probe.Moved.Y, 3); // the first 8 pixels of each are below the drag threshold
    }

    [Fact]
    public void Masked_disabled_and_inactive_elements_do_not_take_clicks()
    {
        using var host = TestGame.Start();
        var clicks = new Clicks();
        var canvas = host.Canvas().transform;
        var viewport = host.Panel("Viewport", canvas, 0, 0, 400, 400);
        // The viewport itself must not catch presses, so that only its mask and its buttons decide
        // the outcome.
        viewport.raycastTarget = false;
        viewport.gameObject.AddComponent<RectMask2D>();
        clicks.Add(host.Button("Clipped", viewport.transform, 0, 300));
        var off = clicks.Add(host.Button("Off", canvas, 0, -600));
        off.interactable = false;
        var gone = clicks.Add(host.Button("Gone", canvas, 0, 600));
        clicks.Add(host.Button("Visible", viewport.transform, 0, 0));

        // The viewport ends at y 1160, so this tap hits the clipped button's place outside the
        // mask. The next two go to the disabled button and to the deactivated one.
        host.Tap(540, 1260);
        host.Tap(540, 360);
        gone.gameObject.SetActive(false);
        host.Tap(540, 1560);
        host.Click("Visible");
        Assert.Equal(new[] { "Visible" }, clicks.Log);
        // Clicking by name throws for an inactive element, so a test cannot silently click
        // something that is not there.
        Assert.Throws<InvalidOperationException>(() => host.Click("Gone"));
    }

    [Fact]
    public void A_click_listener_may_remove_itself_while_the_click_runs()
    {
        using var host = TestGame.Start();
        var b = host.Button("Once", host.Canvas().transform, 0, 0);
        int n = 0;
        // The variable has to be assigned before the lambda can refer to it in order to remove
        // itself.
        Action once = null;
        once = () => { n++; b.onClick.RemoveListener(once); };
        b.onClick.AddListener(once);
        b.onClick.AddListener(() => n += 10);
        host.Click("Once");
        host.Click("Once");
        // The first click adds 1 and 10, the second only 10. If the removal made the running click
        // skip the next listener, the sum would be 11.
        Assert.Equal(21, n);
    }
}
