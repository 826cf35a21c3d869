/*
 * Checks when coroutines run, wait, end and fail, counted in exact frames. Game supplies a host
 * and a started owner, and small iterators write frame numbers or words into lists that the test
 * holds. A test starts an iterator on the owner, steps the host a known number of frames and
 * compares the list. Since the first part of an iterator runs inside StartCoroutine, a list has
 * one entry more than the frames stepped.
 */
using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.Timing;

namespace Kestrin.Engine.Tests.Timing;

public class SequenceTests
{
    private sealed class Owner : Component
    {
        public int Updates;
        public bool ThrowInUpdate;
        protected override void Update()
        {
            // Counted before the throw, so a failing frame still shows in Updates.
            Updates++;
            if (ThrowInUpdate) throw new InvalidOperationException("boom in update");
        }
    }

    /// <summary>
    /// Runs one frame before returning, so the owner is started and its Updates stands at 1. The
    /// caller takes over the host and must dispose it.
    /// </summary>
    private static (Kestrin.Engine.Hosting.HeadlessHost host, Owner owner) Game()
    {
        var host = TestGame.Start();
        var owner = host.Runtime.CreateObject("owner").AddComponent<Owner>();
        host.Step();
        return (host, owner);
    }

    /// <summary>
    /// Adds the frame number before each yield, so the list gets one entry at the start and one for
    /// each frame in which the loop resumes.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames, Kestrin.Engine.Hosting.HeadlessHost host)
    {
        while (true)
        {
            frames.Add(host.Runtime.Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_yield_null_loop_takes_exactly_one_step_per_frame_and_its_first_step_runs_at_once()
    {
        var (host, owner) = Game();
        using var _ = host;
        var frames = new List<int>();
        int start = host.Runtime.Time.frameCount;
        owner.StartCoroutine(CountFrames(frames, host));
        Assert.Equal(new[] { start }, frames);
        host.Step(5);
        // Six entries for five frames: the immediate one at start, then start + 1 to start + 5.
        Assert.Equal(Enumerable.Range(start, 6), frames);
    }

    private static IEnumerator WaitThenMark(object wait, List<int> marks, Kestrin.Engine.Hosting.HeadlessHost host)
    {
        yield return wait;
        marks.Add(host.Runtime.Time.frameCount);
    }

    /// <summary>
    /// Expected frames are seconds × 60, divided by the scale for game time only: 0.1 s at 0.3
    /// takes 20 frames, in real time 6.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 60)]
    [InlineData(false, 0.3f, 1f, 200)]  // game time runs at 0.3: 1 s takes 200 frames
    [InlineData(true, 0.3f, 1f, 60)]    // real time ignores the scale
    [InlineData(false, 0.3f, 0.1f, 20)]
    [InlineData(true, 0.3f, 0.1f, 6)]
    [InlineData(false, 0.5f, 0.5f, 60)]
    public void Waits_in_game_time_follow_the_time_scale_and_waits_in_real_time_do_not(bool realtime, float scale, float seconds, int expectedFrames)
    {
        var (host, owner) = Game();
        using var _ = host;
        host.Runtime.Time.timeScale = scale;
        host.Step(); // the new scale has taken hold
        var marks = new List<int>();
        int start = host.Runtime.Time.frameCount;
        object wait = realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        owner.StartCoroutine(WaitThenMark(wait, marks, host));
        // Stopping one frame short catches a wait that ends early; the single step after it
        // catches one that ends late.
        host.Step(expectedFrames - 1);
        Assert.Empty(marks);
        host.Step();
        Assert.Equal(new[] { start + expectedFrames }, marks);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_first_holds()
    {
        var (host, owner) = Game();
        using var _ = host;
        bool open = false;
        var marks = new List<int>();
        owner.StartCoroutine(WaitThenMark(new WaitUntil(() => open), marks, host));
        host.Step(10);
        Assert.Empty(marks);
        // Set between frames, so the next frame is the first that can find the condition true.
        open = true;
        host.Step();
        Assert.Equal(new[] { host.Runtime.Time.frameCount }, marks);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner start");
        yield return null;
        yield return null;
        log.Add("inner end");
    }

    /// <summary>
    /// Yields either the bare iterator or the handle of a coroutine already started on the owner;
    /// both must hold the outer sequence back until the inner one ends.
    /// </summary>
    private static IEnumerator Outer(Component owner, List<string> log, bool nestIterator)
    {
        log.Add("outer start");
        if (nestIterator) yield return Inner(log);
        else yield return owner.StartCoroutine(Inner(log));
        log.Add("outer end");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sequence_waits_for_another_sequence_to_end(bool nestIterator)
    {
        var (host, owner) = Game();
        using var _ = host;
        var log = new List<string>();
        var co = owner.StartCoroutine(Outer(owner, log, nestIterator));
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        host.Step();
        Assert.DoesNotContain("inner end", log);
        // Inner reaches its second yield in frame 1 and ends in frame 2. Checking after frame 3
        // leaves open whether Outer resumes in that same frame or the next.
        host.Step(2);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, log);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_ends_one_sequence_and_stop_all_ends_the_rest_of_the_owner()
    {
        var (host, owner) = Game();
        using var _ = host;
        var a = new List<int>(); var b = new List<int>(); var c = new List<int>();
        var ha = owner.StartCoroutine(CountFrames(a, host));
        var hb = owner.StartCoroutine(CountFrames(b, host));
        var other = host.Runtime.CreateObject("other").AddComponent<Owner>();
        var hc = other.StartCoroutine(CountFrames(c, host));
        host.Step();
        owner.StopCoroutine(ha);
        host.Step(2);
        // The first list has its immediate entry and one frame, the second two frames more. The
        // third, on another owner, outlives both stops: 1 + 1 + 2 + 2 = 6.
        Assert.Equal(2, a.Count);
        Assert.Equal(4, b.Count);
        owner.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(4, b.Count);
        Assert.False(hb.IsRunning);
        Assert.True(hc.IsRunning);
        Assert.Equal(6, c.Count);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void A_sequence_stops_for_good_when_its_owner_is_disabled_or_destroyed(string how)
    {
        var (host, owner) = Game();
        using var _ = host;
        var parent = host.Runtime.CreateObject("parent");
        owner.transform.SetParent(parent.transform);
        var frames = new List<int>();
        var co = owner.StartCoroutine(CountFrames(frames, host));
        host.Step();
        switch (how)
        {
            case "disable component": owner.enabled = false; break;
            case "deactivate object": owner.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": host.Runtime.Destroy(owner.gameObject); break;
        }
        host.Step();
        // Switching everything back on, whichever case ran, tells a sequence that has ended from
        // one that was only suspended. The count must stay at the immediate entry plus one frame.
        owner.enabled = true;
        owner.gameObject.SetActive(true);
        parent.SetActive(true);
        host.Step(3);
        Assert.False(co.IsRunning);
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void A_sequence_cannot_start_on_a_disabled_owner()
    {
        var (host, owner) = Game();
        using var _ = host;
        owner.enabled = false;
        var frames = new List<int>();
        // A refused start still returns a handle, and not even the immediate first part of the
        // iterator runs.
        var co = owner.StartCoroutine(CountFrames(frames, host));
        host.Step(2);
        Assert.False(co.IsRunning);
        Assert.Empty(frames);
    }

    /// <summary>
    /// With 2 it yields at the start and in frame 1, then throws in frame 2; with 0 it would throw
    /// on its very first step.
    /// </summary>
    private static IEnumerator ThrowAfter(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        throw new InvalidOperationException("boom in sequence");
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        var (host, owner) = Game();
        using var _ = host;
        // Turned off before the fault, because the error is expected and the test checks the log
        // for it instead.
        host.FailOnFault = false;
        var frames = new List<int>();
        var bad = owner.StartCoroutine(ThrowAfter(2));
        var good = owner.StartCoroutine(CountFrames(frames, host));
        host.Step(5);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(6, frames.Count);
        Assert.Equal(1, host.ErrorCount("boom in sequence"));
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("Error: InvalidOperationException") && l.Contains("'owner'"));
    }

    [Fact]
    public void An_exception_in_update_is_logged_each_frame_while_the_game_keeps_running_frames()
    {
        var (host, owner) = Game();
        using var _ = host;
        host.FailOnFault = false;
        var healthy = host.Runtime.CreateObject("healthy").AddComponent<Owner>();
        owner.ThrowInUpdate = true;
        int frame = host.Runtime.Time.frameCount;
        host.Step(3);
        Assert.Equal(frame + 3, host.Runtime.Time.frameCount);
        Assert.Equal(3, host.ErrorCount("boom in update"));
        // This component was created after the frame in Game, so it counts 3. The owner counts
        // that frame too and reaches 4, although each later update threw.
        Assert.Equal(3, healthy.Updates);
        Assert.Equal(4, owner.Updates);
    }

    private static IEnumerator EndOfFrameMarks(List<string> log, Component c)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add("end of frame");
    }

    private sealed class LateStarter : Component
    {
        public List<string> Log = new();
        public bool Go;
        protected override void LateUpdate()
        {
            if (!Go) return;
            Go = false;
            Log.Add("late");
            StartCoroutine(EndOfFrameMarks(Log, this));
        }
    }

    [Fact]
    public void A_sequence_started_in_late_update_gets_the_end_of_that_same_frame()
    {
        using var host = TestGame.Start();
        var s = host.Runtime.CreateObject("s").AddComponent<LateStarter>();
        // This frame only starts the component, as Go is still false. In the next one the wait
        // must end before Step returns; carried over to a later frame, it would leave only "late"
        // in the log.
        host.Step();
        s.Go = true;
        host.Step();
        Assert.Equal(new[] { "late", "end of frame" }, s.Log);
    }
}
