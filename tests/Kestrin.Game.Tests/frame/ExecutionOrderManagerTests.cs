/*
 * Checks the dispatcher that runs bound callbacks by phase: start phases once, in the first frame,
 * and update phases in that frame and the later ones. Probe components bind their work while
 * waking and write what ran into a shared journal, whose order the tests compare. PlayScene.Loaded
 * builds a scene, with a dispatcher unless told otherwise, and host.Step runs one frame. The tests
 * also cover changes made to the lists during a walk, destroyed owners, callbacks that throw,
 * scene reloads and a missing dispatcher.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class ExecutionOrderManagerTests
{
    /// <summary>A scene component that writes what ran into a shared journal.</summary>
    private sealed class Probe : Component
    {
        public List<string> journal;
        public string label;
        /// <summary>
        /// Runs from Awake with the probe itself, so a test can bind callbacks at the moment a
        /// component wakes.
        /// </summary>
        public Action<Probe> onAwake;
        public int wallChecks;
        public bool recycleOnFirstCheck;

        protected override void Awake() => onAwake?.Invoke(this);

        public void Note(string what) => journal.Add(label + "." + what);

        public void CheckWall()
        {
            // Counted before the test below, so the first call sees 1 and is the one that
            // releases.
            wallChecks++;
            Note("wall");
            // CheckWall makes a new delegate here, yet it equals the bound one because delegates
            // compare by target and method. A lambda written again at this point would not match.
            if (recycleOnFirstCheck && wallChecks == 1) ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, CheckWall);
        }
    }

    /// <summary>
    /// The new object is named after the label, so a list entry's owner can be recognised by name
    /// as well as in the journal.
    /// </summary>
    private static Probe AddProbe(GameRuntime rt, string label, List<string> journal, Action<Probe> onAwake = null)
    {
        // Wired while inactive, so Awake sees the fields even outside a scene build.
        var o = rt.CreateObject(label);
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.label = label;
        p.journal = journal;
        p.onAwake = onAwake;
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// The binds are deliberately out of phase order. The journal shows that the phase decides
    /// first and the order of binding second: b.load comes before a.init, and within Init a comes
    /// before b because it bound first. Start phases finish before the first update phase, and
    /// StartOnce turns false once they have run.
    /// </summary>
    [Fact]
    public void The_first_frame_runs_start_phases_in_their_order_then_the_frame_phases_and_later_frames_only_the_frame_phases()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
        {
            AddProbe(rt, "a", journal, p =>
            {
                ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p, () => p.Note("walls"));
                ExecutionOrderManager.Bind(StartOrders.SecondInit, p, () => p.Note("second"));
                ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init"));
            });
            AddProbe(rt, "b", journal, p =>
            {
                ExecutionOrderManager.Bind(StartOrders.TimingBarMaskInit, p, () => p.Note("mask"));
                ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, p, () => p.Note("input"));
                ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init"));
                ExecutionOrderManager.Bind(StartOrders.LoadData, p, () => p.Note("load"));
                ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () => p.Note("camera"));
            });
        });
        Assert.Empty(journal); // the scene exists; its first frame has not run yet
        Assert.True(ExecutionOrderManager.instance.StartOnce);

        host.Step();
        Assert.Equal(new[] { "b.load", "a.init", "b.init", "a.second", "b.mask", "b.input", "b.camera", "a.walls" }, journal);
        Assert.False(ExecutionOrderManager.instance.StartOnce);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "b.input", "b.camera", "a.walls" }, journal);
    }

    [Fact]
    public void A_component_created_after_the_first_frame_gets_its_start_work_before_bind_returns()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded();
        host.Step(2);
        // The flag is set on the line straight after Bind, so it can only be true if Bind ran the
        // callback itself instead of queuing it for the next frame.
        bool ranInsideBind = false;
        AddProbe(host.Runtime, "late", journal, p =>
        {
            ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init"));
            ranInsideBind = journal.Count == 1;
        });
        Assert.True(ranInsideBind);
        host.Step(2);
        // Two more frames add nothing: work run during Bind is not run again by the dispatcher.
        Assert.Equal(new[] { "late.init" }, journal);
    }

    [Fact]
    public void A_wall_that_releases_itself_during_the_walk_is_not_called_again_and_the_others_are_checked_by_the_next_frame()
    {
        var journal = new List<string>();
        var walls = new List<Probe>();
        using var host = PlayScene.Loaded((rt, _) =>
        {
            for (int i = 1; i <= 3; i++)
                walls.Add(AddProbe(rt, "w" + i, journal, p =>
                {
                    p.recycleOnFirstCheck = p.label == "w1";
                    // A method group carries its probe as the target, so no owner is passed. The
                    // lambdas in other tests have a closure object as their target, which is why
                    // they name their owner.
                    ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p.CheckWall);
                }));
        });
        host.Step(); // w1 recycles itself; w2 slides into its place and waits for the next frame
        Assert.Equal(new[] { "w1.wall", "w3.wall" }, journal);
        host.Step(4);
        // Five frames have run. w1 was called once, w2 missed only the first frame, because the
        // walk had moved on to the second slot when w2 slid into the first, and w3 was called in
        // all five.
        Assert.Equal(1, walls[0].wallChecks);
        Assert.Equal(4, walls[1].wallChecks);
        Assert.Equal(5, walls[2].wallChecks);
        Assert.Equal(2, ExecutionOrderManager.instance.updateFunctionList[(int)UpdateOrders.DestroyWalls].Count);
    }

    [Fact]
    public void A_destroyed_owner_is_never_called_again_and_its_entry_is_dropped_even_without_a_release()
    {
        var journal = new List<string>();
        Probe doomed = null;
        using var host = PlayScene.Loaded((rt, _) =>
        {
            doomed = AddProbe(rt, "doomed", journal, p => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p.CheckWall));
            AddProbe(rt, "kept", journal, p => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p.CheckWall));
        });
        host.Step();
        host.Runtime.Destroy(doomed.gameObject);
        host.Step(); // destruction takes effect at the end of this frame, after the walk
        // Read after the frame in which Destroy was requested, since that frame still calls the
        // probe; from here on the count must not rise.
        int callsBeforeDeath = doomed.wallChecks;
        host.Step(3);
        Assert.Equal(callsBeforeDeath, doomed.wallChecks);
        var list = ExecutionOrderManager.instance.updateFunctionList[(int)UpdateOrders.DestroyWalls];
        // The entry of the destroyed owner has gone from the list although nobody called Release,
        // so dead owners do not pile up there.
        Assert.Single(list);
        Assert.Equal("kept", list[0].owner.name);
    }

    /// <summary>
    /// Covers binding to a later start phase, to an update phase of the same frame and to the very
    /// list being walked. The last case works only if the walk looks at the list's current length
    /// instead of a count taken at its start.
    /// </summary>
    [Fact]
    public void A_callback_bound_during_the_walk_runs_in_the_same_walk()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
        {
            AddProbe(rt, "p", journal, p =>
            {
                ExecutionOrderManager.Bind(StartOrders.Init, p, () =>
                {
                    p.Note("init");
                    ExecutionOrderManager.Bind(StartOrders.SecondInit, p, () => p.Note("second"));
                    ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () => p.Note("camera"));
                });
                ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () =>
                {
                    p.Note("first camera");
                    // Three entries are in the journal at this point of the first frame, so the
                    // bind happens. The limit keeps later frames from adding yet another callback.
                    if (journal.Count < 5) ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () => p.Note("added camera"));
                });
            });
        });
        host.Step();
        Assert.Equal(new[] { "p.init", "p.second", "p.first camera", "p.camera", "p.added camera" }, journal);
    }

    /// <summary>
    /// Both probes bind the same method, so only the owner tells their entries apart. Releasing a
    /// in a phase where it is not bound changes nothing, and two frames then give two calls of b
    /// and none of a.
    /// </summary>
    [Fact]
    public void Release_removes_only_the_entry_of_the_same_owner_and_operation()
    {
        var journal = new List<string>();
        Probe a = null, b = null;
        using var host = PlayScene.Loaded((rt, _) =>
        {
            a = AddProbe(rt, "a", journal, p => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p.CheckWall));
            b = AddProbe(rt, "b", journal, p => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p.CheckWall));
        });
        ExecutionOrderManager.Release(UpdateOrders.MovingCamera, a.CheckWall); // not bound there: nothing changes
        ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, a.CheckWall);
        host.Step(2);
        Assert.Equal(new[] { "b.wall", "b.wall" }, journal);
    }

    [Fact]
    public void A_throwing_callback_stops_that_frames_walk_is_logged_and_later_frames_still_run()
    {
        var journal = new List<string>();
        int frame = 0;
        using var host = PlayScene.Loaded((rt, _) =>
        {
            AddProbe(rt, "p", journal, p =>
            {
                // The input phase comes first and raises the frame number, which the later phases
                // of the same walk then read.
                ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, p, () => p.Note("input" + ++frame));
                ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () =>
                {
                    // Throws only in frame 1, which is why camera1 and walls1 are missing below,
                    // while the frames after it are complete.
                    if (frame == 1) throw new InvalidOperationException("camera target lost");
                    p.Note("camera" + frame);
                });
                ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p, () => p.Note("walls" + frame));
            });
        });
        // The fault is expected here, so the host must not turn it into a failure of the test.
        host.FailOnFault = false;
        host.Step(3);
        Assert.Equal(new[] { "p.input1", "p.input2", "p.camera2", "p.walls2", "p.input3", "p.camera3", "p.walls3" }, journal);
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("Error: ") && l.Contains("camera target lost"));
    }

    [Fact]
    public void A_callback_that_always_throws_does_not_stop_the_game()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
        {
            AddProbe(rt, "p", journal, p =>
            {
                ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, p, () => p.Note("input"));
                ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, p, () => throw new FormatException("bad camera data"));
                ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, p, () => p.Note("walls"));
            });
        });
        host.FailOnFault = false;
        int before = host.Runtime.Time.frameCount;
        host.Step(5);
        // The frame counter still moves by five, so a failing walk does not hold up the frame it
        // belongs to.
        Assert.Equal(before + 5, host.Runtime.Time.frameCount);
        Assert.Equal(Enumerable.Repeat("p.input", 5), journal);
        // The fault is reported and logged again in each of the five frames, with no merging of
        // repeats. The walls phase comes after the throwing one and so never reaches the journal.
        Assert.Equal(5, host.Faults.Count(f => f.Source == nameof(ExecutionOrderManager) && f.Exception is FormatException));
        Assert.Equal(5, host.Runtime.Log.Recent.Count(l => l.Contains("bad camera data")));
    }

    [Fact]
    public void Each_scene_load_brings_a_fresh_dispatcher_that_starts_over()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
            AddProbe(rt, "p", journal, p => ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init"))));
        host.Step(2);
        var first = ExecutionOrderManager.instance;
        host.Runtime.Scenes.LoadScene(PlayScene.Name);
        // This step carries out the scene load. The new dispatcher exists afterwards but has not
        // run its first frame, so StartOnce is still true and the second init waits for the next
        // step.
        host.Step();
        Assert.NotSame(first, ExecutionOrderManager.instance);
        Assert.True(first.IsDestroyed);
        Assert.True(ExecutionOrderManager.instance.StartOnce);
        host.Step();
        // One entry per scene: the builder runs again on the reload and writes to the same
        // journal.
        Assert.Equal(new[] { "p.init", "p.init" }, journal);
    }

    [Fact]
    public void A_component_woken_before_the_dispatcher_in_the_same_scene_still_registers()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
        {
            AddProbe(rt, "early", journal, p => ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init")));
            // Added after the probe on purpose: the order in which objects are created must not
            // decide whether a binding is kept.
            rt.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
        }, withDispatcher: false);
        host.Step();
        Assert.Equal(new[] { "early.init" }, journal);
    }

    /// <summary>
    /// Start work runs once even so, because a component needs its setup, but update work has
    /// nothing to call it and is missing after two frames. The log line is what tells a developer
    /// why.
    /// </summary>
    [Fact]
    public void Without_a_dispatcher_binding_logs_a_line_and_start_work_still_runs()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) =>
            AddProbe(rt, "lonely", journal, p =>
            {
                ExecutionOrderManager.Bind(StartOrders.Init, p, () => p.Note("init"));
                ExecutionOrderManager.Bind(UpdateOrders.UpdateInput, p, () => p.Note("input"));
            }), withDispatcher: false);
        host.Step(2);
        Assert.Equal(new[] { "lonely.init" }, journal);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("No ExecutionOrderManager"));
    }
}
