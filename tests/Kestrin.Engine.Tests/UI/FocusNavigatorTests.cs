/*
 * Drives keyboard focus over a small screen of buttons and checks which button holds it, where the
 * highlight lies and what gets clicked. Screen builds the scene and runs one frame; Key then feeds
 * one key and runs the frame that handles it. Clicks end up in a list shared by the buttons'
 * listeners, so a test can tell moving the focus from pressing. Each test disposes the host that
 * Screen hands over.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Input;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class FocusNavigatorTests
{
    // Three buttons in a row and one below, a shade over the right half hiding a fifth; the highlight on its own canvas.
    private static (HeadlessHost host, FocusNavigator focus, List<string> clicks) Screen()
    {
        var host = TestGame.Start();
        var clicks = new List<string>();
        var canvas = host.Canvas().transform;
        foreach (var (name, x, y) in new[] { ("Left", -300f, 200f), ("Middle", 0f, 200f), ("Right", 300f, 200f), ("Below", 0f, -200f), ("Hidden", 300f, -600f) })
        {
            var b = host.Button(name, canvas, x, y);
            // The loop variable is fresh in each pass, so each listener logs its own button's
            // name.
            b.onClick.AddListener(() => clicks.Add(name));
        }
        host.Panel("Shade", canvas, 300, -600, 400, 400);
        var top = host.Canvas("FocusCanvas", 50).transform;
        // The ring starts at 10 × 10; that it later exceeds a button's width shows that the
        // navigator resizes it.
        var ring = host.Panel("Ring", top, 0, 0, 10, 10);
        var focus = top.gameObject.AddComponent<FocusNavigator>();
        focus.highlight = ring.rectTransform;
        host.Step();
        return (host, focus, clicks);
    }

    private static void Key(HeadlessHost host, KeyCode key)
    {
        host.Runtime.Input.FeedKeyTap(key);
        host.Step();
    }

    /// <summary>
    /// Tab follows reading order, the upper row from left to right and then Below. Arrows go by
    /// position and leave the focus alone where no reachable button lies that way, as with Left on
    /// the leftmost one.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Tab }, "Left")]                                  // the first in reading order
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "Right")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "Below")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "Left")] // round again, never the hidden one
    [InlineData(new[] { KeyCode.Tab, KeyCode.Right }, "Middle")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Right, KeyCode.Down }, "Below")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Right, KeyCode.Down, KeyCode.Down }, "Below")] // nothing reachable further down
    [InlineData(new[] { KeyCode.Tab, KeyCode.Left }, "Left")]
    public void Keys_move_the_focus_to_the_reachable_buttons_and_the_highlight_follows(KeyCode[] keys, string expected)
    {
        var (host, focus, _) = Screen();
        using var _h = host;
        foreach (var key in keys) Key(host, key);
        Assert.Equal(expected, focus.Focused?.name);
        Assert.True(focus.highlight.gameObject.activeSelf);
        var target = RectTransform.Of(focus.Focused.gameObject).ScreenRect;
        Assert.True(focus.highlight.ScreenRect.Contains(target.center));
        Assert.True(focus.highlight.ScreenRect.width > target.width);
    }

    [Fact]
    public void Return_presses_the_focused_button_once_and_the_pointer_puts_the_focus_away()
    {
        var (host, focus, clicks) = Screen();
        using var _h = host;
        Assert.False(focus.HasFocus);
        Key(host, KeyCode.Return);
        Assert.Empty(clicks); // nothing in focus: Return presses nothing

        // With nothing in focus, an arrow key gives focus too. Which button gets it is left open,
        // so the click is compared with Focused and not with a fixed name.
        Key(host, KeyCode.Down);
        Key(host, KeyCode.Return);
        Key(host, KeyCode.Space);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(clicks[0], focus.Focused.name);

        // Moving is enough, without a press: one frame later both focus and highlight are gone.
        host.MovePointer(100, 100);
        host.Step();
        Assert.False(focus.HasFocus);
        Assert.False(focus.highlight.gameObject.activeSelf);
    }

    [Fact]
    public void A_focused_button_that_goes_away_takes_the_focus_with_it()
    {
        var (host, focus, _) = Screen();
        using var _h = host;
        Key(host, KeyCode.Tab);
        focus.Focused.gameObject.SetActive(false);
        host.Step();
        Assert.False(focus.HasFocus);
        Assert.False(focus.highlight.gameObject.activeSelf);
    }

    [Fact]
    public void Keys_typed_into_a_text_field_stay_with_it()
    {
        var (host, focus, clicks) = Screen();
        using var _h = host;
        var field = host.Panel("Field", RectTransform.Of(host.Find("Left")).transform.Parent, -300, -200, 300, 100).gameObject.AddComponent<InputField>();
        field.textComponent = host.Runtime.CreateObject("FieldText", field.transform).AddComponent<Text>();
        host.Step();
        // Canvas offsets count from the screen centre (540, 960), so this is the middle of the
        // field placed at (-300, -200).
        host.Tap(540 - 300, 960 - 200);
        Assert.True(field.isFocused);
        Key(host, KeyCode.Tab);
        Key(host, KeyCode.Right);
        Key(host, KeyCode.Return);
        // Had the navigator taken the keys, Tab and Right would have put the focus on Middle and
        // Return would have clicked it.
        Assert.False(focus.HasFocus);
        Assert.Empty(clicks);
    }
}
