/*
 * Drives StaticLayer.Update with hand-made frames and checks how many items, counted from the
 * back, it says can be drawn from a stored picture. The count stays 0 until the same items have
 * come three times running; rebuild tells the caller to paint the picture now rather than copy it.
 * State lives in the layer between calls, so the order of frames is part of each test.
 */
using System.Numerics;
using Kestrin.Desktop.Rendering;
using Kestrin.Engine.Rendering;
using EngineColor = Kestrin.Engine.Mathematics.Color;

namespace Kestrin.Desktop.Tests.Rendering;

public class StaticLayerTests
{
    /// <summary>
    /// Shared by the items, so the texture never differs between frames and only alpha, shift,
    /// shader or mask can.
    /// </summary>
    private static readonly Texture2D Picture = new(4, 4, null);

    private static DrawItem Full(float alpha = 1f, float shift = 0) => new()
    {
        Kind = DrawKind.Sprite,
        Texture = Picture,
        A = new Vector2(shift, 1920), B = new Vector2(shift, 0), C = new Vector2(1080 + shift, 0), D = new Vector2(1080 + shift, 1920),
        Uv = UvRect.Whole,
        ColorA = new EngineColor(1, 1, 1, alpha), ColorB = new EngineColor(1, 1, 1, alpha),
        Clip = ClipRect.Screen,
    };

    private static int Frame(StaticLayer layer, DrawItem[] items, out bool rebuild) => layer.Update(items, EngineColor.Black, out rebuild);

    [Fact]
    public void Back_layers_that_stay_the_same_are_painted_once_and_then_copied()
    {
        var layer = new StaticLayer();
        var items = new[] { Full(), Full(0.5f), Full(0.25f) };
        Assert.Equal(0, Frame(layer, items, out _));       // first sight
        Assert.Equal(0, Frame(layer, items, out _));       // unchanged once
        Assert.Equal(3, Frame(layer, items, out var rebuild));
        Assert.True(rebuild);                               // settled: paint it
        Assert.Equal(3, Frame(layer, items, out rebuild));
        Assert.False(rebuild);                              // and from now on only copy it
        Assert.Equal(1, layer.Boxes.Length);
        Assert.Equal(ClipRect.Screen, layer.Boxes[0]);

        items[1] = Full(0.6f);                              // a layer fades: the copy no longer stands for it
        Assert.Equal(0, Frame(layer, items, out _));
        Assert.Equal(0, Frame(layer, items, out _));        // a first layer alone saves nothing worth a picture
    }

    [Fact]
    public void A_layer_that_moves_every_frame_ends_the_layer_below_it()
    {
        var layer = new StaticLayer();
        for (int frame = 0; frame < 4; frame++)
        {
            // Item 2 sits at x = 0, 1, 2, 3, so only items 0 and 1 below it settle; item 3 never
            // changes but lies above the moving one and is not counted.
            var items = new[] { Full(), Full(0.5f), Full(0.5f, shift: frame), Full(0.25f) };
            int count = Frame(layer, items, out _);
            Assert.Equal(frame < 2 ? 0 : 2, count);
        }
    }

    [Fact]
    public void Items_with_a_shader_or_a_mask_never_go_into_the_layer()
    {
        var layer = new StaticLayer();
        var shaded = Full(0.5f);
        shaded.Material = new Material("Kestrin/Rim");
        var masked = Full(0.5f);
        masked.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        foreach (var second in new[] { shaded, masked })
        {
            var items = new[] { Full(), second, Full() };
            // Clears what the previous case left, so each starts from first sight. Three frames
            // suffice, since plain items settle on the third.
            layer.Invalidate();
            for (int frame = 0; frame < 3; frame++) Assert.Equal(0, Frame(layer, items, out _));
        }
    }
}
