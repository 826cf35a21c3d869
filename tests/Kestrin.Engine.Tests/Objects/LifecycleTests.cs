/*
 * Follows components through their lifecycle on a bare HeadlessHost and measures what switching an
 * object off and on allocates. Both tests first register an empty scene, load it and step a frame,
 * so that objects are created with a scene in place. Recorder lists its calls, Quiet counts
 * OnEnable, and Throwing fails in it.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;

namespace Kestrin.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// FixedUpdate is not recorded, so the expected lists do not depend on whether a fixed step
    /// falls into a given frame.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void A_component_goes_through_its_lifecycle_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition("S", (rt, s) => { }));
        host.Runtime.Scenes.LoadScene("S");
        host.Step();
        var o = host.Runtime.CreateObject("thing");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        host.Runtime.Destroy(o);
        // Destroy has returned but no frame has ended since, so the object still stands.
        Assert.False(o.IsDestroyed);
        host.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        Assert.Null(host.Find("thing"));
    }

    /// <summary>
    /// Neither method allocates, so bytes measured during switching come from the engine and not
    /// from the component.
    /// </summary>
    private sealed class Quiet : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() { }
    }

    private sealed class Throwing : Component
    {
        protected override void OnEnable() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Switching_a_pooled_object_off_and_on_allocates_nothing_and_a_failing_OnEnable_is_logged()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition("S", (rt, s) => { }));
        host.Runtime.Scenes.LoadScene("S");
        host.Step();
        var o = host.Runtime.CreateObject("pooled");
        var q = o.AddComponent<Quiet>();
        // The warm-up also grows the live list, which keeps the slots it had once the frame has compacted it.
        for (int i = 0; i < 200; i++) { o.SetActive(false); o.SetActive(true); }
        host.Step();
        // This counter covers the current thread alone, so work on other threads cannot disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { o.SetActive(false); o.SetActive(true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One OnEnable from AddComponent, 200 from the warm-up and 100 from the measured loop make
        // 301.
        Assert.Equal(301, q.Enables);

        host.FailOnFault = false;
        // OnEnable throws inside AddComponent, which still returns normally; the log line is there
        // without another frame.
        host.Runtime.CreateObject("broken").AddComponent<Throwing>();
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("Throwing.OnEnable") && l.Contains("broken"));
    }
}
