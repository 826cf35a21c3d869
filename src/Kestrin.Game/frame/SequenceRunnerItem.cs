using System.Collections;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Frame;

/// <summary>A sequence waiting to be started by the <see cref="SequenceRunner"/>, and who wants its handle.</summary>
public sealed class SequenceRunnerItem
{
    public IEnumerator targetSequence;

    /// <summary>Receives the started sequence's handle; may be none.</summary>
    public Action<Coroutine> targetCallbackFunction;

    public SequenceRunnerItem(IEnumerator sequence, Action<Coroutine> callback)
    {
        targetSequence = sequence;
        targetCallbackFunction = callback;
    }
}
