using System.Diagnostics;
using System.Reflection;
using Prometheus;

namespace Kestrin.Server.Storage;

/// <summary>Times every asynchronous operation of a store (until its task completes) into a histogram labelled with the operation's name.</summary>
public class TimedGameStore : DispatchProxy
{
    private IGameStore inner;
    private Histogram latency;
    private Counter errors;
    private StoreOutage outage;

    /// <summary>
    /// Wraps <paramref name="store"/>; what it measures goes to <paramref name="latency"/> and <paramref name="errors"/>, and every
    /// operation that succeeds tells <paramref name="outage"/> that the store answers.
    /// </summary>
    public static IGameStore Wrap(IGameStore store, Histogram latency, Counter errors, StoreOutage outage = null)
    {
        IGameStore proxy = Create<IGameStore, TimedGameStore>();
        TimedGameStore t = (TimedGameStore)(object)proxy;
        t.inner = store;
        t.latency = latency;
        t.errors = errors;
        t.outage = outage;
        return proxy;
    }

    /// <summary>The wrapped store.</summary>
    public IGameStore Inner => inner;

    protected override object Invoke(MethodInfo method, object[] args)
    {
        long start = Stopwatch.GetTimestamp();
        object result;
        try
        {
            result = method.Invoke(inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            errors.WithLabels(method.Name).Inc();
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        Task task = result switch
        {
            Task t => t,
            ValueTask v => v.AsTask(),
            _ => null,
        };
        if (task is null) return result;
        string name = method.Name;
        if (result is ValueTask vt)
        {
            // A ValueTask can be awaited once: hand back a fresh one over the task we observe.
            result = new ValueTask(task);
        }
        _ = task.ContinueWith(t =>
        {
            latency.WithLabels(name).Observe(Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (t.IsFaulted) errors.WithLabels(name).Inc();
            else if (t.IsCompletedSuccessfully) outage?.Answered();
        }, TaskContinuationOptions.ExecuteSynchronously);
        return result;
    }
}
