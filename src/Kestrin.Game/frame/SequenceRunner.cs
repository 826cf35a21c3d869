using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Frame;

/// <summary>
/// Starts and stops queued timed sequences on the main loop, at most one start and one stop a frame. One for the
/// whole game: it survives scene loads, and a second copy destroys itself.
/// </summary>
public sealed class SequenceRunner : Component
{
    public static SequenceRunner instance;

    public Queue<SequenceRunnerItem> startSequences;
    public Queue<Coroutine> stopSequences;

    protected override void Awake()
    {
        var existing = instance;
        // A runner of another game (a finished test run, say) does not count.
        if (existing != null && existing != this && !existing.IsDestroying && existing.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Runtime.Scenes.DontDestroyOnLoad(gameObject);
        startSequences = new Queue<SequenceRunnerItem>();
        stopSequences = new Queue<Coroutine>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a sequence to start on a coming frame; the callback, if any, then receives its handle.</summary>
    public void StartSequence(IEnumerator sequence, Action<Coroutine> callback = null) =>
        startSequences.Enqueue(new SequenceRunnerItem(sequence, callback));

    /// <summary>Queues a running sequence to stop on a coming frame.</summary>
    public void StopSequence(Coroutine handle) => stopSequences.Enqueue(handle);

    protected override void Update()
    {
        if (startSequences.Count > 0)
        {
            var item = startSequences.Dequeue();
            if (item.targetSequence != null)
            {
                var handle = StartCoroutine(item.targetSequence);
                if (handle != null && item.targetCallbackFunction != null) item.targetCallbackFunction(handle);
            }
        }
        if (stopSequences.Count > 0) stopSequences.Dequeue()?.Stop();
    }
}
