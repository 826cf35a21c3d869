/*
 * Checks in which order, and at what moment, the runtime calls a component's lifecycle methods.
 * The tests attach a Journal, which adds lines such as "hero.Awake", then step frames or switch
 * things on and off and compare the lines. Adding a component to an active object, or activating
 * its parent, wakes it at once, while Start and the frame calls wait for host.Step. While a
 * template builds, waking is put off until its tree is complete.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Objects;

public class LifecycleOrderTests
{
    [Fact]
    public void A_frame_runs_fixed_step_then_start_update_late_update_and_disabling_then_destroying_end_it()
    {
        using var host = TestGame.Start(frameDelta: 0.02f); // one fixed step per frame
        var o = host.Runtime.CreateObject("hero");
        var j = o.AddComponent<Journal>();
        Assert.Equal(new[] { "hero.Awake", "hero.OnEnable" }, j.Lines);

        host.Step();
        // FixedUpdate is missing although the frame holds a fixed step: that step comes before
        // Start in the frame, and a component that has not started is left out of it.
        Assert.Equal(new[] { "hero.Awake", "hero.OnEnable", "hero.Start", "hero.Update", "hero.LateUpdate" }, j.Lines);

        j.Lines.Clear();
        host.Step();
        Assert.Equal(new[] { "hero.FixedUpdate", "hero.Update", "hero.LateUpdate" }, j.Lines);

        j.Lines.Clear();
        host.Runtime.Destroy(o);
        host.Step();
        // The object still gets all its calls in the frame that destroys it; OnDisable and
        // OnDestroy come after LateUpdate.
        Assert.Equal(new[] { "hero.FixedUpdate", "hero.Update", "hero.LateUpdate", "hero.OnDisable", "hero.OnDestroy" }, j.Lines);
    }

    [Fact]
    public void A_component_on_an_inactive_object_sleeps_until_the_object_and_its_parents_are_active()
    {
        using var host = TestGame.Start();
        var lines = new List<string>();
        var parent = host.Runtime.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Runtime.CreateObject("child", parent.transform);
        var j = child.AddComponent<Journal>();
        // Swapping the list after AddComponent loses nothing here, because the inactive parent
        // holds back Awake.
        j.Lines = lines;
        host.Step(3);
        Assert.Empty(lines);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, lines);
        host.Step();
        Assert.Contains("child.Start", lines);

        lines.Clear();
        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(new[] { "child.OnDisable" }, lines);

        // Waking is once only: a second activation enables again without another Awake or Start.
        lines.Clear();
        parent.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because a default frame of 1/60 s is shorter than a fixed
        // step of 0.02 s, so some frames have none.
        Assert.Equal(new[] { "child.OnEnable", "child.Update", "child.LateUpdate" }, lines.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_resumes_them()
    {
        using var host = TestGame.Start();
        var j = host.Runtime.CreateObject("o").AddComponent<Journal>();
        host.Step();
        j.Lines.Clear();
        j.enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "o.OnDisable" }, j.Lines);
        j.enabled = true;
        host.Step();
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable", "o.Update", "o.LateUpdate" }, j.Lines.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Components_added_while_a_template_builds_wake_after_the_whole_tree_exists()
    {
        using var host = TestGame.Start();
        var lines = new List<string>();
        Journal seenSibling = null;
        var prefab = new Prefab("Enemy", root =>
        {
            var first = root.AddComponent<Journal>();
            // This can follow AddComponent because Awake waits for the build to end; otherwise the
            // first lines would go to another list.
            first.Lines = lines;
            // Keeps the component only if a Marker can be found from the root during Awake. The
            // Marker sits on Body, which is created after this component, so null would mean that
            // Awake ran too early.
            first.OnAwake = me => seenSibling = me.GetComponentInChildren<Marker>() is null ? null : me;
            var body = host.Runtime.CreateObject("Body", root.transform);
            body.AddComponent<Journal>().Lines = lines;
            body.AddComponent<Marker>();
            lines.Add("built");
        });

        host.Runtime.Instantiate(prefab);

        // Objects wake one after another, parent first: the root is awake and enabled before
        // Body's Awake runs.
        Assert.Equal(new[] { "built", "Enemy(Clone).Awake", "Enemy(Clone).OnEnable", "Body.Awake", "Body.OnEnable" }, lines);
        Assert.NotNull(seenSibling); // Awake of the root could already see what the build added below it
    }

    [Fact]
    public void Deactivating_a_live_object_while_a_scene_builds_disables_it_at_once()
    {
        using var host = TestGame.Start();
        var keeper = host.Runtime.CreateObject("keeper");
        var j = keeper.AddComponent<Journal>();
        // Keeps the object alive through the scene change, so that the builder of the next scene
        // meets an object that is already awake.
        host.Runtime.Scenes.DontDestroyOnLoad(keeper);
        host.Runtime.Scenes.Register(new Kestrin.Engine.Scenes.SceneDefinition("Next", (rt, s) => keeper.SetActive(false)));
        host.Runtime.Scenes.LoadScene("Next");
        host.Step();
        Assert.Equal("keeper.OnDisable", j.Lines[^1]);
        Assert.False(j.isActiveAndEnabled);
        host.Step();
        // A further frame adds nothing, so the object was neither enabled again nor updated after
        // the build.
        Assert.Equal("keeper.OnDisable", j.Lines[^1]);
    }

    private sealed class Marker : Component { }
}
