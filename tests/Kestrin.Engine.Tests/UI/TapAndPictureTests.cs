using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

/// <summary>A tap lands on what is drawn under the finger: the picture and the pointer come from one walk of the scene.</summary>
public class TapAndPictureTests
{
    public enum Setup { Plain, Rotated, Scaled, Masked, DisabledMask, NestedCanvasInMask, RotatedParent }

    // A 400 × 60 bar at the screen centre (540, 960), set up in different ways; the tap is an offset from the centre.
    [Theory]
    [InlineData(Setup.Plain, 150, 0, true)]
    [InlineData(Setup.Plain, 0, 150, false)]
    [InlineData(Setup.Rotated, 100, 100, true)]     // turned by 45 degrees: it lies along the diagonal
    [InlineData(Setup.Rotated, 100, -100, false)]   // and not across it, though its upright box reaches there
    [InlineData(Setup.Scaled, 350, 0, true)]        // twice as wide
    [InlineData(Setup.Scaled, 450, 0, false)]
    [InlineData(Setup.Masked, 50, 0, true)]         // inside a 200-wide mask
    [InlineData(Setup.Masked, 150, 0, false)]       // drawn clipped away, so not tapped either
    [InlineData(Setup.DisabledMask, 150, 0, true)]  // a disabled mask clips neither
    [InlineData(Setup.NestedCanvasInMask, 50, 0, true)]
    [InlineData(Setup.NestedCanvasInMask, 150, 0, false)]
    [InlineData(Setup.RotatedParent, 0, -150, true)] // a parent turned by 90 turns its child along
    [InlineData(Setup.RotatedParent, 150, 0, false)]
    public void A_tap_reaches_the_bar_exactly_where_the_bar_is_drawn(Setup setup, float dx, float dy, bool expected)
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        var canvas = host.Canvas().transform;
        host.Panel("Backdrop", canvas, 0, 0, 1080, 1920).raycastTarget = false;
        var bar = Build(host, canvas, setup);
        int clicks = 0;
        bar.onClick.AddListener(() => clicks++);
        host.Step();

        var point = new Vector2(540 + dx, 960 + dy);
        bool drawnThere = recorder.ObjectAt(point) == bar.gameObject;
        host.Tap(point.X, point.Y);

        Assert.Equal(expected, drawnThere);
        Assert.Equal(expected ? 1 : 0, clicks);
    }

    private static Button Build(HeadlessHost host, Transform canvas, Setup setup)
    {
        var parent = canvas;
        switch (setup)
        {
            case Setup.Masked:
            case Setup.DisabledMask:
            case Setup.NestedCanvasInMask:
                var clip = host.Panel("Clip", canvas, 0, 0, 200, 200);
                clip.color = Kestrin.Engine.Mathematics.Color.Clear;
                clip.raycastTarget = false;
                var mask = clip.gameObject.AddComponent<RectMask2D>();
                mask.enabled = setup != Setup.DisabledMask;
                parent = clip.transform;
                if (setup == Setup.NestedCanvasInMask)
                {
                    var nested = host.Runtime.CreateObject("Nested", parent);
                    nested.AddComponent<RectTransform>().sizeDelta = new Vector2(1080, 1920);
                    nested.AddComponent<Canvas>();
                    parent = nested.transform;
                }
                break;
            case Setup.RotatedParent:
                var holder = host.Runtime.CreateObject("Holder", canvas);
                holder.AddComponent<RectTransform>();
                holder.transform.LocalRotation = 90;
                parent = holder.transform;
                break;
        }
        var bar = host.Button("Bar", parent, 0, 0, 400, 60);
        bar.pressScale = false;
        if (setup == Setup.Rotated) bar.transform.LocalRotation = 45;
        if (setup == Setup.Scaled) bar.transform.LocalScale = new Vector3(2, 1, 1);
        return bar;
    }

    [Fact]
    public void A_pressed_button_is_drawn_and_hit_smaller_about_its_centre()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        var button = host.Button("Button", host.Canvas().transform, 0, 0, 200, 100);
        host.Press(540, 960);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.True(recorder.TryFind(button.GetComponent<Image>(), out var item));
        Assert.Equal(540 - 95, item.A.X, 3);
        Assert.Equal(960 + 47.5f, item.A.Y, 3);
        Assert.Equal(540 + 95, item.C.X, 3);
        host.Release();
        host.Step();
        Assert.True(recorder.TryFind(button.GetComponent<Image>(), out item));
        Assert.Equal(540 - 100, item.A.X, 3);
    }
}
