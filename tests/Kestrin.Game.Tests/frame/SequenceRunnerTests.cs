/*
 * Checks SequenceRunner, which queues requests to start and stop sequences and carries out at most
 * one of each per frame. The tests load a play scene with a runner, reach it through the static
 * instance and feed it Count, whose journal shows which sequence advanced and in what order.
 * StartSequence passes the handle to a callback once the sequence starts, so a frame has to run
 * before a sequence can be stopped.
 */
using System.Collections;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Timing;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class SequenceRunnerTests
{
    /// <summary>
    /// Never ends by itself: it writes one entry when started and one more each time it is resumed,
    /// so the journal also counts frames.
    /// </summary>
    private static IEnumerator Count(List<string> journal, string label)
    {
        for (int i = 1; ; i++)
        {
            journal.Add(label + i);
            yield return null;
        }
    }

    [Fact]
    public void Queued_sequences_start_one_per_frame_and_hand_their_handle_to_the_callback()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) => rt.CreateObject("SequenceRunner").AddComponent<SequenceRunner>());
        var runner = SequenceRunner.instance;
        Coroutine handle = null;
        runner.StartSequence(Count(journal, "a"), h => handle = h);
        runner.StartSequence(Count(journal, "b"));
        // After three steps any turn this request had in the queue would have come, and its
        // callback must still be unused.
        runner.StartSequence(null, _ => journal.Add("never"));
        host.Step();
        Assert.Equal(new[] { "a1" }, journal);
        Assert.True(handle.IsRunning);
        host.Step();
        Assert.Equal(new[] { "a1", "b1", "a2" }, journal); // b starts in the runner's update, a steps with the sequences
        host.Step();
        Assert.DoesNotContain("never", journal);
        runner.StopSequence(handle);
        host.Step();
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void At_most_one_stop_happens_per_frame()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) => rt.CreateObject("SequenceRunner").AddComponent<SequenceRunner>());
        var runner = SequenceRunner.instance;
        var handles = new List<Coroutine>();
        runner.StartSequence(Count(journal, "a"), handles.Add);
        runner.StartSequence(Count(journal, "b"), handles.Add);
        // Two starts take two frames; only then does the list hold both handles, in request order.
        host.Step(2);
        runner.StopSequence(handles[0]);
        runner.StopSequence(handles[1]);
        host.Step();
        Assert.False(handles[0].IsRunning);
        Assert.True(handles[1].IsRunning);
        host.Step();
        Assert.False(handles[1].IsRunning);
    }

    [Fact]
    public void The_runner_survives_scene_loads_and_a_second_copy_destroys_itself()
    {
        var journal = new List<string>();
        using var host = PlayScene.Loaded((rt, _) => rt.CreateObject("SequenceRunner").AddComponent<SequenceRunner>());
        var first = SequenceRunner.instance;
        first.StartSequence(Count(journal, "a"));
        host.Step();
        host.Runtime.Scenes.LoadScene(PlayScene.Name); // the new scene brings its own runner again
        host.Step();
        host.Step();
        Assert.Same(first, SequenceRunner.instance);
        // The object has left the play scene for the persistent one, so the reload does not take
        // it away.
        Assert.Equal(SceneManager.PersistentSceneName, first.gameObject.Scene.name);
        var runners = host.Runtime.Scenes.ActiveScene.RootObjects.Where(o => o.name == "SequenceRunner" && !o.IsDestroyed);
        Assert.Empty(runners);
        int before = journal.Count;
        host.Step();
        // Exactly one new entry a frame also shows that the sequence is not advanced twice.
        Assert.Equal(before + 1, journal.Count); // its sequence kept running through the load
    }
}
