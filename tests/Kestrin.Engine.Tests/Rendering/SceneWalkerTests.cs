using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.Rendering;

/// <summary>What the walker puts in a frame's draw list, and in which order, as the recording backend sees it.</summary>
public class SceneWalkerTests
{
    private static readonly Texture2D Opaque = Texture2D.Solid(100, 100, Color.White, "opaque");
    private static readonly Texture2D SeeThrough = Texture2D.Solid(100, 100, new Color(1, 1, 1, 0.5f), "see-through");

    /// <summary>A camera showing 10 units of height (192 screen pixels a unit) centred on the origin.</summary>
    private static void AddCamera(HeadlessHost host)
    {
        var cam = host.Runtime.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().orthographicSize = 5;
    }

    private static SpriteRenderer Sprite(HeadlessHost host, string name, Texture2D texture, int order, float scale, float x = 0)
    {
        var o = host.Runtime.CreateObject(name);
        o.transform.LocalPosition = new Vector3(x, 0, 0);
        o.transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Kestrin.Engine.Rendering.Sprite.Create(texture, 100);
        r.sortingOrder = order;
        return r;
    }

    private static string Names(RecordingBackend recorder)
    {
        var names = new List<string>();
        foreach (var item in recorder.Items) names.Add(item.Source.gameObject.name);
        return string.Join(" ", names);
    }

    [Fact]
    public void The_world_draws_in_sorting_order_then_the_canvases_back_to_front_with_nested_ones_after_their_parent()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        Sprite(host, "Front", SeeThrough, 5, 1);
        Sprite(host, "Back", SeeThrough, -5, 1);
        var top = host.Canvas("Top", 10).transform;
        host.Panel("TopPanel", top, -100, 0, 10, 10);
        var nested = host.Runtime.CreateObject("Nested", top);
        nested.AddComponent<RectTransform>();
        nested.AddComponent<Canvas>();
        host.Panel("NestedPanel", nested.transform, 0, 0, 10, 10);
        host.Panel("LowPanel", host.Canvas("Low", 1).transform, 100, 0, 10, 10);
        host.Step();
        Assert.Equal("Back Front LowPanel TopPanel NestedPanel", Names(recorder));
    }

    [Theory]
    [InlineData(true, 20f, "Top")]          // an opaque picture over the whole screen hides what lies behind it
    [InlineData(false, 20f, "Behind Top")]  // a see-through one does not
    [InlineData(true, 1f, "Behind Top")]    // nor one that covers only part of it
    public void What_an_opaque_picture_covers_is_left_out(bool opaque, float topScale, string expected)
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        Sprite(host, "Behind", SeeThrough, 0, 2);
        Sprite(host, "Top", opaque ? Opaque : SeeThrough, 1, topScale);
        host.Step();
        Assert.Equal(expected, Names(recorder));
    }

    [Fact]
    public void Pictures_off_the_screen_are_left_out_and_a_faded_layer_covers_nothing()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        Sprite(host, "Behind", SeeThrough, 0, 2);
        Sprite(host, "Away", SeeThrough, 0, 1, x: 20);
        var top = Sprite(host, "Top", Opaque, 1, 20);
        top.color = new Color(1, 1, 1, 0.9f);
        host.Step();
        Assert.Equal("Behind Top", Names(recorder));
        Assert.Equal(2, recorder.CountOf(DrawKind.Sprite));
    }

    [Fact]
    public void A_sprite_is_drawn_in_screen_pixels_through_the_camera()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        var r = Sprite(host, "Sprite", SeeThrough, 0, 1, x: 1);  // one unit wide, one unit right of the centre
        r.flipX = true;
        host.Step();
        Assert.True(recorder.TryFind(r, out var item));
        Assert.Equal(new Vector2(540 + 96, 960 + 96), item.A);   // top-left
        Assert.Equal(new Vector2(540 + 288, 960 - 96), item.C);  // bottom-right
        Assert.Equal(new UvRect(1, 0, 0, 1), item.Uv);
        Assert.Equal(r, recorder.TopmostAt(new Vector2(540 + 192, 960)));
        Assert.Null(recorder.TopmostAt(new Vector2(540, 960)));
    }

    [Fact]
    public void Texts_are_drawn_in_their_rectangle_and_let_taps_through()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        var canvas = host.Canvas().transform;
        var under = host.Button("Under", canvas, 0, 0);
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        var label = host.Runtime.CreateObject("Label", canvas).AddComponent<Text>();
        label.text = "Hello";
        host.Step();
        Assert.True(recorder.TryFind(label, out var item));
        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Equal(label, recorder.TopmostAt(new Vector2(540, 960)));
        host.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_backdrop_behind_the_tower_is_drawn_only_beside_it()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        var backdrop = Sprite(host, "Backdrop", SeeThrough, 0, 20);
        // Two opaque walls, one above the other, make one column down the middle of the screen.
        var low = Sprite(host, "Wall", Opaque, 1, 3);
        low.transform.LocalPosition = new Vector3(0, -2.5f, 0);
        low.transform.LocalScale = new Vector3(3, 5, 1);
        var high = Sprite(host, "Wall", Opaque, 1, 3);
        high.transform.LocalPosition = new Vector3(0, 2.5f, 0);
        high.transform.LocalScale = new Vector3(3, 5, 1);
        host.Step();

        Assert.Equal("Backdrop Backdrop Wall Wall", Names(recorder));
        var left = recorder.Items[0];
        var right = recorder.Items[1];
        // The column spans x 540 ± 288; each piece keeps a pixel under it and shows the same texels as before.
        Assert.Equal(0f, left.A.X, 2);
        Assert.Equal(540 - 288 + 1, left.D.X, 2);
        Assert.Equal(540 + 288 - 1, right.A.X, 2);
        float u(float x) => (x - (540 - 1920)) / 3840f; // the backdrop spans 3840 pixels of screen, centred
        Assert.Equal(u(left.D.X), left.Uv.U1, 4);
        Assert.Equal(u(right.A.X), right.Uv.U0, 4);
        Assert.Equal(backdrop, recorder.TopmostAt(new Vector2(100, 960)));
    }

    [Fact]
    public void A_backdrop_solid_in_its_lower_half_hides_the_lower_half_of_the_sky()
    {
        using var host = TestGame.Start();
        var recorder = host.Record();
        AddCamera(host);
        // 100 × 100 pixels: the top 50 rows see-through, the bottom 50 opaque.
        var px = new byte[100 * 100 * 4];
        for (int i = 0; i < 100 * 100; i++) px[i * 4 + 3] = (byte)(i / 100 < 50 ? 128 : 255);
        var sky = Sprite(host, "Sky", SeeThrough, 0, 10);
        var backdrop = Sprite(host, "Backdrop", new Texture2D(100, 100, px, "half"), 1, 10);
        host.Step();

        Assert.Equal("Sky Backdrop", Names(recorder));
        var skyItem = recorder.Items[0];
        // The backdrop spans 1920 pixels of height centred on the screen; its solid half is the lower one.
        Assert.Equal(960 - 1 - 1, skyItem.B.Y, 1); // a pixel under the band's inner edge, a pixel more beneath it
        Assert.Equal(1920, skyItem.A.Y, 1);
        Assert.Equal(backdrop, recorder.TopmostAt(new Vector2(540, 1500)));
    }
}
