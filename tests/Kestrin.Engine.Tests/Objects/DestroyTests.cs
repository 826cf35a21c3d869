/*
 * Checks when destruction takes effect and what goes with it. Destroy marks its target and the end
 * of the frame finishes the work, so tests step the host before they expect IsDestroyed;
 * DestroyImmediate does it all inside the call. Killer destroys from within a frame, Probe counts
 * updates, and a Journal's lines stay readable after its component is gone.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;

namespace Kestrin.Engine.Tests.Objects;

public class DestroyTests
{
    /// <summary>
    /// Destroys its victim from inside Update and inspects it straight after, a moment a test
    /// cannot reach between two steps. Clearing Victim makes it act once per assignment.
    /// </summary>
    private sealed class Killer : Component
    {
        public GameObject Victim;
        public bool SawAliveAfterDestroy;
        protected override void Update()
        {
            if (Victim == null) return;
            Destroy(Victim);
            SawAliveAfterDestroy = !Victim.IsDestroyed && Victim.IsDestroying;
            Victim = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_object_and_its_children()
    {
        using var host = TestGame.Start();
        var victim = host.Runtime.CreateObject("victim");
        var child = host.Runtime.CreateObject("child", victim.transform);
        var childJournal = child.AddComponent<Journal>();
        var killer = host.Runtime.CreateObject("killer").AddComponent<Killer>();
        host.Step();
        killer.Victim = victim;
        host.Step();

        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.IsAlive(victim));
        // Destroy was never called on the child itself; its OnDestroy follows from the parent's
        // destruction.
        Assert.Equal("child.OnDestroy", childJournal.Lines[^1]);
        Assert.Null(host.Find("victim"));
        Assert.DoesNotContain(victim, host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_destroyed_component_leaves_the_rest_of_its_object_alone()
    {
        using var host = TestGame.Start();
        var o = host.Runtime.CreateObject("o");
        var a = o.AddComponent<Journal>();
        var b = o.AddComponent<Probe>();
        host.Step();
        host.Runtime.Destroy(a);
        Assert.Null(o.GetComponent<Journal>()); // already gone for lookups
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Same(b, o.GetComponent<Probe>());
        int before = b.Updates;
        host.Step();
        Assert.Equal(before + 1, b.Updates);
    }

    [Fact]
    public void Sequences_and_tweens_of_a_destroyed_object_stop()
    {
        using var host = TestGame.Start();
        var o = host.Runtime.CreateObject("o");
        var p = o.AddComponent<Probe>();
        host.Step();
        int ticks = 0;
        var co = p.StartCoroutine(Forever(() => ticks++));
        // The tween lasts 1 s and only five frames, about 0.08 s, follow, so it cannot be inactive
        // merely because it has finished.
        var tween = o.transform.MoveXTo(10, 1f);
        host.Step(2);
        host.Runtime.Destroy(o);
        host.Step(3);
        Assert.False(co.IsRunning);
        Assert.False(tween.IsActive);
        // The frame in which the object is destroyed may still tick, hence a range. A sequence
        // that lived on would tick in all five frames and reach at least 5.
        Assert.InRange(ticks, 3, 4);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Destroy_immediate_runs_the_destroy_calls_at_once()
    {
        using var host = TestGame.Start();
        var o = host.Runtime.CreateObject("o");
        var j = o.AddComponent<Journal>();
        host.Runtime.DestroyImmediate(o);
        Assert.True(o.IsDestroyed);
        // No frame has run, so Start is absent, yet OnDisable and OnDestroy still answer the
        // earlier OnEnable and Awake.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable", "o.OnDestroy" }, j.Lines);
    }

    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    internal sealed class Probe : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}
