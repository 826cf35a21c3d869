/*
 * Checks that a pause freezes a marked subtree, with its updates, coroutines, waits and moves,
 * while the rest of the scene carries on. Build sets up two equal Clockworks, one below an object
 * with StopsWhenPaused and one outside it, and starts the same sequences and one-second moves for
 * both. The tests then step the host and use the free one as the yardstick for the held one.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;

namespace Kestrin.Engine.Tests.Timing;

public class PauseTests
{
    private sealed class Clockwork : Component
    {
        public int Fixed, Updates, Lates, Frames;
        public bool GameWaitDone, RealWaitDone;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;

        public void Begin()
        {
            StartCoroutine(CountFrames());
            StartCoroutine(WaitGame());
            StartCoroutine(WaitReal());
        }

        private IEnumerator CountFrames() { while (true) { Frames++; yield return null; } }
        private IEnumerator WaitGame() { yield return new WaitForSeconds(1f); GameWaitDone = true; }
        private IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(1f); RealWaitDone = true; }
    }

    /// <summary>
    /// The mark sits on the parent and the Clockwork on the child, so the tests show that a pause
    /// reaches descendants. The frame before Begin lets both components start before their
    /// coroutines and moves do.
    /// </summary>
    private static (Clockwork held, Clockwork free, GameObject heldChild, GameObject freeObject) Build(Engine.Hosting.HeadlessHost host)
    {
        var field = host.Runtime.CreateObject("Field");
        field.StopsWhenPaused = true;
        var child = host.Runtime.CreateObject("Child", field.transform);
        var held = child.AddComponent<Clockwork>();
        var menu = host.Runtime.CreateObject("Menu");
        var free = menu.AddComponent<Clockwork>();
        host.Step();
        held.Begin();
        free.Begin();
        child.transform.MoveTo(new Vector3(10, 0, 0), 1f);
        menu.transform.MoveTo(new Vector3(10, 0, 0), 1f);
        return (held, free, child, menu);
    }

    [Fact]
    public void A_paused_subtree_stands_still_while_the_rest_runs_on()
    {
        using var host = TestGame.Start();
        var (held, free, heldChild, menu) = Build(host);
        host.Step(6);
        var before = (held.Fixed, held.Updates, held.Lates, held.Frames, heldChild.transform.Position);

        host.Runtime.IsPaused = true;
        host.Step(120); // two seconds: every wait of the free object ends, none of the held one
        Assert.Equal(before, (held.Fixed, held.Updates, held.Lates, held.Frames, heldChild.transform.Position));
        Assert.False(held.GameWaitDone);
        Assert.False(held.RealWaitDone);
        Assert.True(free.GameWaitDone && free.RealWaitDone);
        Assert.Equal(10, menu.transform.Position.X, 3);
        // One frame in Build, six before the pause and 120 during it make 127 updates.
        Assert.True(free.Updates > 120);

        host.Runtime.IsPaused = false;
        host.Step();
        Assert.True(held.Updates > before.Updates && held.Frames > before.Frames);
        Assert.True(heldChild.transform.Position.X > before.Position.X);
        // The waits resume where they stood: six frames had passed of sixty, so they end some fifty frames on.
        host.Step(45);
        // Unpaused frames so far are 6 + 1 + 45 = 52, short of the 60 that one second takes; the
        // next 15 bring 67. The real-time wait is held back by the pause as well.
        Assert.False(held.GameWaitDone || held.RealWaitDone);
        host.Step(15);
        Assert.True(held.GameWaitDone && held.RealWaitDone);
    }

    [Fact]
    public void Without_a_pause_the_mark_changes_nothing()
    {
        using var host = TestGame.Start();
        var (held, free, _, _) = Build(host);
        // Sixty frames of 1/60 s are just the one second that both waits need.
        host.Step(60);
        Assert.Equal(free.Updates, held.Updates);
        Assert.Equal(free.Frames, held.Frames);
        Assert.True(held.GameWaitDone && held.RealWaitDone);
    }
}
