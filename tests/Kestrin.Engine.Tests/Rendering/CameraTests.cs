/*
 * Checks the camera's conversion between screen pixels and world units in both directions, and
 * which camera counts as the main one. The expected numbers rest on a screen of 1080 × 1920 pixels
 * with y growing upwards, where the orthographic size spans the upper 960 pixels.
 */
using System.Numerics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960, 2, 3)]     // screen centre is the camera position
    [InlineData(540, 1920, 2, 8)]    // top edge is orthographic size above
    [InlineData(540, 0, 2, -2)]
    [InlineData(0, 960, -0.8125, 3)] // half the width: 5 × 1080 / 1920
    [InlineData(1080, 1920, 4.8125, 8)]
    public void Screen_pixels_map_to_the_world_through_the_orthographic_size(float sx, float sy, float wx, float wy)
    {
        using var host = TestGame.Start();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Camera>();
        cam.transform.Position = new Vector3(2, 3, -10);
        cam.orthographicSize = 5;

        // Size 5 gives 960 / 5 = 192 pixels a unit, so x = 0 lies 540 / 192 = 2.8125 left of the
        // camera's 2. The z of 10 is the distance in front of the camera at −10, hence world z 0.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0f, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);
    }

    [Fact]
    public void A_rotated_camera_converts_both_ways_consistently_and_the_tagged_camera_is_main()
    {
        using var host = TestGame.Start();
        var other = host.Runtime.CreateObject("other").AddComponent<Camera>();
        var camObj = host.Runtime.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.transform.LocalRotation = 90;
        cam.orthographicSize = 4;
        // At size 4 a unit is 240 pixels; the camera's quarter turn makes one unit to its right
        // one unit up in the world.
        var w = cam.ScreenToWorldPoint(new Vector3(540 + 240, 960, 0)); // a quarter of the half height to the right
        Assert.Equal(0f, w.X, 3);
        Assert.Equal(1f, w.Y, 3);
        var s = cam.WorldToScreenPoint(w);
        Assert.Equal(780f, s.X, 2);
        Assert.Equal(960f, s.Y, 2);
        Assert.Same(cam, host.Runtime.Rendering.MainCamera);
        Assert.NotSame(other, host.Runtime.Rendering.MainCamera);
    }
}
