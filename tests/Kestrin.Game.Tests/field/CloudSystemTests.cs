/*
 * Checks where CloudSystem places new clouds before, during and after the hero's dash, and how
 * clouds move and go back to the pool. xUnit builds the class anew for each test, so the
 * constructor shortens the waits, fixes the batch size and plays the first frame every time. The
 * tests then step the host and watch the active children of the CloudSystem object for new ones.
 * The phase is switched through the static AttackSystem.instance and PlayerParents.isGameEnd,
 * which disposing the scene resets.
 */
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Field;

public sealed class CloudSystemTests : IDisposable
{
    private readonly FieldAmbienceBuilderScene _scene = new();

    public CloudSystemTests()
    {
        // The scene is built by now but has not played its first frame. The values have to be set
        // before the step below, because the system starts there and begins its first wait.
        var system = System;
        system.minDelay = system.maxDelay = 0.1f;
        system.shootMinDelay = system.shootMaxDelay = 0.05f;
        // The upper bound is exclusive, so a range of 2 to 3 can only give 2.
        system.minCloudCount = 2;
        system.maxCloudCount = 3; // always 2
        _scene.Host.Step(); // the scene's first frame: start phase SecondInit
    }

    public void Dispose() => _scene.Dispose();

    private CloudSystem System => _scene.Find("CloudSystem").GetComponent<CloudSystem>();

    /// <summary>
    /// Clouds returned to the pool are inactive, so the filter leaves just those in play.
    /// </summary>
    private List<GameObject> Clouds() =>
        System.transform.Children.Select(t => t.gameObject).Where(o => o.activeSelf).ToList();

    /// <summary>
    /// Records the position of each new cloud in the frame it is first seen, when it may already
    /// have drifted one step. HashSet.Add returns false for a known cloud, so one that is recycled
    /// and comes out again during the walk is not recorded twice.
    /// </summary>
    private List<Vector3> CloudsMadeDuring(int frames)
    {
        var before = new HashSet<GameObject>(Clouds());
        var made = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            _scene.Host.Step();
            foreach (var c in Clouds())
                if (before.Add(c)) made.Add(c.transform.Position);
        }
        return made;
    }

    [Fact]
    public void The_scene_starts_with_five_clouds_just_above_the_view()
    {
        var clouds = Clouds();
        Assert.Equal(5, clouds.Count);
        Assert.All(clouds, c =>
        {
            var p = c.transform.Position;
            Assert.InRange(p.X, -4f, 4.1f); // it has drifted a frame
            Assert.Contains(p.Y, new[] { 4f, 5f });
            Assert.InRange(p.Z, 105f, 110f);
            Assert.Equal("CloudObject(Clone)", c.name);
        });
    }

    [Fact]
    public void Before_the_release_clouds_drift_in_from_the_left_above_the_view()
    {
        var made = CloudsMadeDuring(30);
        Assert.NotEmpty(made);
        Assert.All(made, p =>
        {
            // Clouds enter at x -7; the 0.1 of room is for the drift before the position is read.
            Assert.InRange(p.X, -7f, -6.9f);
            Assert.Contains(p.Y, new[] { 4f, 5f });
        });
    }

    [Fact]
    public void The_dash_streams_clouds_past_the_hero_and_the_end_of_the_attack_calms_them_again()
    {
        var attack = _scene.Runtime.CreateObject("Attack");
        // The test only needs an instance whose isJumped it can set, so the object is made
        // inactive before the component is added.
        attack.SetActive(false);
        AttackSystem.instance = attack.AddComponent<AttackSystem>();
        AttackSystem.instance.isJumped = true;

        var dash = CloudsMadeDuring(30);
        Assert.False(System.once);
        Assert.NotEmpty(dash);
        Assert.All(dash, p =>
        {
            Assert.InRange(p.X, -2f, 2.1f);
            // The dash puts clouds at 6 or 7, above the 4 or 5 of the calm phase, so the height
            // alone tells which phase made a cloud.
            Assert.Contains(p.Y, new[] { 6f, 7f });
            Assert.Equal(MathF.Round(p.Z), p.Z);
            Assert.InRange(p.Z, 105f, 109f);
        });

        PlayerParents.isGameEnd = true;
        // A dash wait already running still ends in one more dash batch. These frames let it pass,
        // so that only calm clouds are sampled below.
        _scene.Host.Step(5);
        var calm = CloudsMadeDuring(30);
        Assert.NotEmpty(calm);
        Assert.All(calm, p =>
        {
            Assert.InRange(p.X, -7f, -6.9f);
            Assert.InRange(p.Y, -6f, 5f);
        });
    }

    [Fact]
    public void The_dash_makes_its_last_batch_after_the_wait_in_which_the_attack_ended()
    {
        var attack = _scene.Runtime.CreateObject("Attack");
        attack.SetActive(false);
        AttackSystem.instance = attack.AddComponent<AttackSystem>();
        AttackSystem.instance.isJumped = true;
        // Play on until a dash batch has just been made: the next wait starts in that frame.
        for (int i = 0; i < 30 && CloudsMadeDuring(1).Count == 0; i++) { }

        // The attack ends inside a wait that began during the dash. The batch after that wait must
        // still be a dash batch, so its kind is settled when the wait starts, not when it ends.
        PlayerParents.isGameEnd = true;
        var last = CloudsMadeDuring(4); // one dash wait (0.05 s), shorter than the calm one (0.1 s)
        Assert.Equal(2, last.Count);
        Assert.All(last, p => Assert.Contains(p.Y, new[] { 6f, 7f }));
    }

    [Fact]
    public void A_cloud_taken_from_the_pool_again_keeps_its_picture_speed_and_size()
    {
        var cloud = System.CreateCloud(new Vector3(0, 0, 107));
        var script = cloud.GetComponent<CloudScript>();
        var picture = cloud.GetComponent<Kestrin.Engine.Rendering.SpriteRenderer>().sprite;
        (float speed, float size) = (script.speed, script.size);
        Assert.StartsWith("Clouds/", picture.name);
        Assert.InRange(speed, script.minSpeed, script.maxSpeed);
        Assert.Equal(new Vector3(size, size, 1f), cloud.transform.LocalScale);

        Assert.True(Kestrin.Game.Frame.ObjectPooler.instance.ReturnToPool(cloud));
        var again = Kestrin.Game.Frame.ObjectPooler.instance.Instantiate("CloudObject");
        // The comparisons below only mean something if the pool hands back the very same object.
        // The script variable then still refers to its component.
        Assert.Same(cloud, again);
        Assert.Same(picture, again.GetComponent<Kestrin.Engine.Rendering.SpriteRenderer>().sprite);
        Assert.Equal((speed, size), (script.speed, script.size));
        Assert.Equal(new Vector3(size, size, 1f), again.transform.LocalScale);
    }

    [Fact]
    public void A_cloud_drifts_right_each_frame_and_goes_back_to_the_pool_past_the_edge_or_below_the_camera()
    {
        var cloud = System.CreateCloud(new Vector3(5.9f, 0, 107));
        float speed = cloud.GetComponent<CloudScript>().speed;
        _scene.Host.Step();
        Assert.True(cloud.activeSelf);
        // Speed is a distance per frame and is not scaled by frame time, so one step moves the
        // cloud by exactly that much.
        Assert.Equal(5.9f + speed, cloud.transform.Position.X, 5);

        cloud.transform.Position = new Vector3(6.01f, 0, 107);
        _scene.Host.Step();
        Assert.False(cloud.activeSelf);

        var low = System.CreateCloud(new Vector3(0, 0.5f, 107));
        // Raising the boundary to 10 puts the cloud at 0.5 below the view without moving it. The
        // field is static, and disposing the scene resets it.
        Kestrin.Game.Field.BackgroundSystem.cameraWorldBoundary = 10f;
        _scene.Host.Step(3); // a cloud recycled in the walk lets the next one wait a frame
        Assert.False(low.activeSelf);
        Assert.Empty(Clouds()); // the five first clouds were below it too
    }
}
