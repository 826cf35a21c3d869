/*
 * Exercises the object pool, the timed effects that return to it and the follower component, all
 * in a small play scene. The constructor builds the scene with a group object and a pooler holding
 * two templates, and xUnit creates a new instance of the class for each test, so no test sees
 * another's host. Copies are requested by template name, and giving one back deactivates it and
 * parks it under the group. The camera boundary is static and outlives the host, so it is reset
 * both before and after a test.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public sealed class ObjectPoolerTests : IDisposable
{
    private static readonly Prefab Wall = new("Wall", o => o.AddComponent<SpriteRenderer>());
    /// <summary>
    /// The pool files this template under the prefab name "EnemyDeathEffect", so tests must ask for
    /// that string. With destroyOrReturnToPool set to false, the effect goes back to the pool after
    /// its 0.5 s instead of being destroyed.
    /// </summary>
    private static readonly Prefab Spark = new("EnemyDeathEffect", o =>
    {
        o.AddComponent<ParticleSystem>().duration = 0.5f;
        o.AddComponent<DestroyOnTime>().destroyOrReturnToPool = false;
    });

    private readonly HeadlessHost _host;

    public ObjectPoolerTests()
    {
        // Nothing can lie below negative infinity, so no effect is recycled for its height until a
        // test raises the boundary.
        BackgroundSystem.cameraWorldBoundary = float.NegativeInfinity;
        _host = PlayScene.Loaded((rt, _) =>
        {
            // The group is created ahead of the pooler, which parks its idle copies beneath it.
            rt.CreateObject(ObjectPooler.GroupName);
            rt.CreateObject("ObjectPooler").AddComponent<ObjectPooler>().poolTemplates = new[] { Wall, Spark };
        });
        // Loaded has already run the frame that builds the scene; this is the scene's first own
        // frame, and the idle copies exist after it.
        _host.Step();
    }

    public void Dispose()
    {
        BackgroundSystem.cameraWorldBoundary = float.NegativeInfinity;
        _host.Dispose();
    }

    private ObjectPooler Pool => ObjectPooler.instance;

    [Fact]
    public void The_scene_start_parks_one_idle_copy_of_each_template_under_its_name()
    {
        var group = _host.Find(ObjectPooler.GroupName);
        Assert.Equal(2, group.transform.ChildCount);
        Assert.All(group.transform.Children, t => Assert.False(t.gameObject.activeSelf));
        Assert.Single(Pool.idleCopies["Wall"]);
        Assert.Single(Pool.idleCopies["EnemyDeathEffect"]);
        // Parked copies do not count as pooledObjects; the list grows when copies are handed out.
        Assert.Empty(Pool.pooledObjects);
    }

    [Fact]
    public void A_copy_given_back_and_asked_for_again_is_the_same_object_active_and_detached()
    {
        var first = Pool.Instantiate("Wall");
        Assert.Equal("Wall(Clone)", first.name);
        Assert.True(first.activeInHierarchy);
        Assert.Null(first.transform.Parent);

        var second = Pool.Instantiate("Wall"); // the stack is empty now: a new copy
        Assert.NotSame(first, second);

        Assert.True(Pool.ReturnToPool(first));
        Assert.False(first.activeSelf);
        Assert.Equal(ObjectPooler.GroupName, first.transform.Parent.gameObject.name);
        Assert.Same(first, Pool.Instantiate("Wall"));
        // Three requests were served by two distinct objects, so handing the first one out again
        // must not list it twice.
        Assert.Equal(2, Pool.pooledObjects.Count);
    }

    [Fact]
    public void Objects_the_pool_did_not_hand_out_are_refused_and_left_alone()
    {
        // The stranger has exactly the name a pooled Wall copy carries, so membership cannot be
        // decided by name.
        var stranger = _host.Runtime.CreateObject("Wall(Clone)");
        Assert.False(Pool.ReturnToPool(stranger));
        Assert.True(stranger.activeSelf);
        Assert.Null(stranger.transform.Parent);
        Assert.Single(Pool.idleCopies["Wall"]);
        Assert.False(Pool.ReturnToPool(null));
    }

    [Fact]
    public void An_unknown_name_gives_none()
    {
        Assert.Null(Pool.Instantiate("Dragon"));
        Assert.Null(Pool.Instantiate(null));
    }

    [Fact]
    public void Giving_a_copy_back_twice_does_not_let_it_be_handed_out_twice()
    {
        var wall = Pool.Instantiate("Wall");
        Pool.Instantiate("Wall");
        Assert.True(Pool.ReturnToPool(wall));
        // The second return also reports true but must not add another idle entry. If the wall
        // were stacked twice, a and b below would be the same object; with one entry, b has to be
        // a new copy.
        Assert.True(Pool.ReturnToPool(wall));
        var a = Pool.Instantiate("Wall");
        var b = Pool.Instantiate("Wall");
        Assert.Same(wall, a);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_pooled_effect_goes_back_to_the_pool_when_its_particle_time_is_up()
    {
        var spark = Pool.Instantiate("EnemyDeathEffect");
        _host.Step(29); // 0.483 s of game time
        Assert.True(spark.activeSelf);
        // 31 frames make 0.517 s, just past the effect's 0.5 s.
        _host.Step(2);
        Assert.False(spark.activeSelf);
        Assert.Same(spark, Pool.Instantiate("EnemyDeathEffect"));
    }

    [Fact]
    public void An_effect_that_falls_below_the_camera_boundary_is_recycled_in_the_wall_phase_and_unbinds()
    {
        var spark = Pool.Instantiate("EnemyDeathEffect");
        spark.transform.Position = new Vector3(0, -3, 0);
        _host.Step();
        Assert.True(spark.activeSelf);
        // The list is fetched once by phase number and kept, so the same list can be checked again
        // after the effect has been recycled.
        var walls = ExecutionOrderManager.instance.updateFunctionList[(int)UpdateOrders.DestroyWalls];
        Assert.Single(walls);

        // The effect at y = -3 is now below the boundary. Only two frames pass in this test, far
        // less than 0.5 s, so the height and not the timer must recycle it.
        BackgroundSystem.cameraWorldBoundary = -2f;
        _host.Step();
        Assert.False(spark.activeSelf);
        Assert.Empty(walls);
    }

    [Fact]
    public void A_self_destroying_effect_is_destroyed_after_its_time()
    {
        var loose = new Prefab("Smoke", o =>
        {
            o.AddComponent<ParticleSystem>().duration = 0.1f;
            // destroyOrReturnToPool keeps its default here, which destroys the object. Eight
            // frames are 0.133 s, past the duration of 0.1 s.
            o.AddComponent<DestroyOnTime>();
        });
        var smoke = _host.Runtime.Instantiate(loose);
        _host.Step(8);
        Assert.True(smoke.IsDestroyed);
    }

    [Fact]
    public void A_follower_stays_on_its_target()
    {
        var target = _host.Runtime.CreateObject("Hero");
        var follower = _host.Runtime.CreateObject("Shadow").AddComponent<FollowTargetObject>();
        follower.target = target;
        target.transform.Position = new Vector3(1.5f, 7f, 0);
        _host.Step();
        Assert.Equal(new Vector3(1.5f, 7f, 0), follower.transform.Position);
        _host.Runtime.Destroy(target);
        _host.Step(2); // a vanished target leaves the follower where it was
        Assert.Equal(new Vector3(1.5f, 7f, 0), follower.transform.Position);
    }
}
