/*
 * Checks how ScreenToWorldAdjuster converts between screen pixels and world units, and what the
 * start-up components set on the platform and clock. WithCamera loads a scene with a main camera
 * centred on the world origin, and Adjusted builds the objects under test. On the 1080 by 1920
 * screen the origin falls on pixel (540, 960), and one unit is 192 pixels. While canAdjust is
 * false the object leads and the adjuster takes over its screen position; once it is true, the
 * adjuster's position and deltaSize drive the object.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class ScreenToWorldAdjusterTests
{
    // Orthographic size 5: 1920 pixels show 10 units, 192 pixels a unit.
    private const float PixelsPerUnit = 192f;

    /// <summary>
    /// The texture gets no pixel data, as only its size matters here. At 100 pixels a unit, the
    /// 100-pixel square used below is one unit wide.
    /// </summary>
    private static Sprite Square(int pixels) => Sprite.Create(new Texture2D(pixels, pixels, null), 100f);

    private static GameObject Adjusted(GameRuntime rt, string name, Transform parent, Vector3 localScale, bool withSprite = true)
    {
        var o = rt.CreateObject(name, parent);
        // Scale and sprite are set before the adjuster is added, so it finds both from the start.
        o.transform.LocalScale = localScale;
        if (withSprite) o.AddComponent<SpriteRenderer>().sprite = Square(100);
        o.AddComponent<ScreenToWorldAdjuster>();
        return o;
    }

    private static HeadlessHost WithCamera(Action<GameRuntime> build) => PlayScene.Loaded((rt, _) =>
    {
        var cam = rt.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        // With x and y at 0 the world origin lies in the middle of the screen, which the pixel
        // values expected below rely on. The camera exists before build creates any adjuster.
        cam.transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        build(rt);
    });

    [Fact]
    public void Adjusters_take_the_product_of_their_adjuster_ancestors_scales_and_a_plain_object_cuts_the_chain()
    {
        GameObject root = null, child = null, grandchild = null, underPlain = null;
        using var host = WithCamera(rt =>
        {
            root = Adjusted(rt, "root", null, new Vector3(0.5f, 0.5f, 1));
            child = Adjusted(rt, "child", root.transform, new Vector3(2, 2, 1));
            grandchild = Adjusted(rt, "grandchild", child.transform, Vector3.One);
            var plain = rt.CreateObject("plain", root.transform);
            underPlain = Adjusted(rt, "underPlain", plain.transform, Vector3.One);
        });
        host.Step();
        // The child inherits only root's 0.5, without its own scale of 2. Its size further down
        // combines both with the sprite: 100 pixels * 2 * 0.5 = 100.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), child.GetComponent<ScreenToWorldAdjuster>().parentsScale);
        // Root's 0.5 times the child's 2 gives 1.
        Assert.Equal(Vector3.One, grandchild.GetComponent<ScreenToWorldAdjuster>().parentsScale);
        // Root's 0.5 would show up here if the search went on past plain, which has no adjuster.
        Assert.Equal(Vector3.One, underPlain.GetComponent<ScreenToWorldAdjuster>().parentsScale);
        // Sizes are then measured in screen pixels through the inherited scale.
        Assert.Equal(new Vector2(100, 100), child.GetComponent<ScreenToWorldAdjuster>().deltaSize);
    }

    [Fact]
    public void A_wanted_size_in_pixels_becomes_the_local_scale_of_the_sprite()
    {
        GameObject bar = null, bare = null;
        using var host = WithCamera(rt =>
        {
            bar = Adjusted(rt, "bar", null, Vector3.One);
            bare = Adjusted(rt, "bare", null, Vector3.One, withSprite: false);
        });
        host.Step();
        bar.GetComponent<ScreenToWorldAdjuster>().SetDeltaSize(new Vector3(200, 50, 0));
        // The wanted size is divided by the sprite's 100 pixels: 200 / 100 = 2 and 50 / 100 = 0.5.
        // The z scale ends up as 0.
        Assert.Equal(new Vector3(2, 0.5f, 0), bar.transform.LocalScale);

        var bareAdjuster = bare.GetComponent<ScreenToWorldAdjuster>();
        // Without a sprite there is no pixel size to divide by, so the scale stays as it is, both
        // on this direct call and later with canAdjust on.
        bareAdjuster.SetDeltaSize(new Vector2(300, 300));
        Assert.Equal(Vector3.One, bare.transform.LocalScale);
        bareAdjuster.canAdjust = true;
        host.Step(2);
        Assert.Equal(Vector3.One, bare.transform.LocalScale);
    }

    [Fact]
    public void In_play_moving_the_object_updates_its_screen_position_and_nothing_pulls_it_back()
    {
        GameObject mask = null;
        using var host = WithCamera(rt =>
        {
            mask = Adjusted(rt, "mask", null, Vector3.One);
            mask.transform.Position = new Vector3(1, 2, 0);
        });
        host.Step();
        var adjuster = mask.GetComponent<ScreenToWorldAdjuster>();
        Assert.False(adjuster.canAdjust);
        Assert.Equal(new Vector3(1, 2, 0), mask.transform.Position);
        // One unit right and two up from the centre: 540 + 192 = 732 and 960 + 384 = 1344.
        Assert.Equal(new Vector3(540 + PixelsPerUnit, 960 + 2 * PixelsPerUnit, 0), adjuster.position);

        mask.transform.Position = new Vector3(0, -1, 0);
        // More than one frame runs, so a stored position that pulled the object back would show.
        host.Step(2);
        Assert.Equal(new Vector3(0, -1, 0), mask.transform.Position);
        Assert.Equal(new Vector3(540, 960 - PixelsPerUnit, 0), adjuster.position);
    }

    [Fact]
    public void Placing_by_screen_and_by_world_agree_and_the_follow_mode_holds_position_and_size()
    {
        GameObject mask = null;
        using var host = WithCamera(rt => mask = Adjusted(rt, "mask", null, Vector3.One));
        host.Step();
        var adjuster = mask.GetComponent<ScreenToWorldAdjuster>();
        // Half a unit is 96 pixels, so pixel (636, 768) lies at (0.5, -1) in the world.
        adjuster.SetPositionByScreen(new Vector3(540 + PixelsPerUnit / 2, 960 - PixelsPerUnit, 0));
        Assert.Equal(new Vector3(0.5f, -1, 0), mask.transform.Position);
        adjuster.SetPositionByWorld(new Vector3(-1, 0.5f, 0));
        // The reverse way: one unit left is 540 - 192 = 348, half a unit up is 960 + 96 = 1056.
        Assert.Equal(new Vector3(540 - PixelsPerUnit, 960 + PixelsPerUnit / 2, 0), adjuster.position);

        host.Step(); // the frame step notices the move first and takes the object's own screen position

        // From here on the adjuster leads. Pixel (540, 960) is the screen centre, which puts the
        // object at the origin, and 50 by 400 pixels over a 100-pixel sprite give scales of 0.5
        // and 4.
        adjuster.canAdjust = true;
        adjuster.position = new Vector3(540, 960, 0);
        adjuster.deltaSize = new Vector2(50, 400);
        host.Step();
        Assert.Equal(Vector3.Zero, mask.transform.Position);
        Assert.Equal(new Vector3(0.5f, 4, 0), mask.transform.LocalScale);
    }

    [Fact]
    public void Start_up_components_fix_the_screen_mode_and_frame_rate()
    {
        using var host = PlayScene.Loaded((rt, _) => rt.CreateObject("Setup").AddComponent<SetResolutionScript>());
        var platform = host.Runtime.Platform;
        Assert.True(platform.fullScreen);
        Assert.Equal((1080, 1920), (platform.screenWidth, platform.screenHeight));
        // No frame is stepped before the next check, so the component has to act as soon as it is
        // added.
        host.Runtime.CreateObject("Windowed").AddComponent<SetResolution>();
        Assert.False(platform.fullScreen);
        // Set to another value first, so that the 60 can only come from the component.
        host.Runtime.Time.targetFrameRate = 30;
        host.Runtime.CreateObject("Rate").AddComponent<ApplicationFrameRate>();
        Assert.Equal(60, host.Runtime.Time.targetFrameRate);
    }
}
