namespace Kestrin.Server.Shared;

/// <summary>
/// Groups requests to a shared service while one group is on its way: a job that finds the batcher idle goes at once, alone;
/// the jobs that arrive meanwhile go together as the next group (one command, one round trip) once the previous one answered.
/// </summary>
/// <remarks>
/// A blocking sender runs on threads of its own. Under load every request's work waits in the thread pool's queue and an
/// awaited round trip resumes only behind it; a thread blocked on the reply is woken at once, which carried more posts for
/// less of each server's core in the scale benchmark (bench/README.md).
/// </remarks>
internal sealed class InFlightBatcher<TJob, TResult> : IAsyncDisposable
{
    private readonly object gate = new();
    private readonly Queue<(TJob Job, TaskCompletionSource<TResult> Done)> queue = new();
    private readonly Func<List<TJob>, Task<TResult[]>> sendAsync;
    private readonly Func<List<TJob>, TResult[]> sendBlocking;
    private readonly int maxGroup;
    private readonly Task loop;
    private bool closed;
    // The asynchronous loop waits for a job on this; blocking threads wait on the gate.
    private TaskCompletionSource wake;
    private int idleThreads;

    /// <summary><paramref name="send"/> answers a group with one result per job, in order; its exception fails every job of the group.</summary>
    public InFlightBatcher(Func<List<TJob>, Task<TResult[]>> send, int maxGroup)
    {
        sendAsync = send;
        this.maxGroup = maxGroup;
        loop = Task.Run(LoopAsync);
    }

    /// <summary>As above with a sender that blocks until the service answers, run on <paramref name="threads"/> threads named
    /// <paramref name="threadName"/>: with more than one, that many groups can be on their way at once.</summary>
    public InFlightBatcher(Func<List<TJob>, TResult[]> send, int maxGroup, string threadName, int threads = 1)
    {
        sendBlocking = send;
        this.maxGroup = maxGroup;
        Task[] stopped = new Task[threads];
        for (int i = 0; i < threads; i++)
        {
            TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
            stopped[i] = done.Task;
            new Thread(() =>
            {
                try { LoopBlocking(); }
                finally { done.TrySetResult(); }
            }) { IsBackground = true, Name = threadName }.Start();
        }
        loop = Task.WhenAll(stopped);
    }

    public Task<TResult> SendAsync(TJob job)
    {
        TaskCompletionSource<TResult> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        TaskCompletionSource woken;
        lock (gate)
        {
            if (closed) throw new ObjectDisposedException(nameof(InFlightBatcher<TJob, TResult>));
            queue.Enqueue((job, done));
            woken = Wake(all: false);
        }
        woken?.TrySetResult();
        return done.Task;
    }

    /// <summary>Sends what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        TaskCompletionSource woken;
        lock (gate)
        {
            closed = true;
            woken = Wake(all: true);
        }
        woken?.TrySetResult();
        await loop;
    }

    // Under the gate; the returned source is set outside it.
    private TaskCompletionSource Wake(bool all)
    {
        if (idleThreads > 0)
        {
            if (all) Monitor.PulseAll(gate);
            else Monitor.Pulse(gate);
        }
        TaskCompletionSource w = wake;
        wake = null;
        return w;
    }

    // Under the gate: the next group, or false when nothing is queued.
    private bool TakeGroup(List<TJob> jobs, List<TaskCompletionSource<TResult>> waiting)
    {
        jobs.Clear();
        waiting.Clear();
        while (jobs.Count < maxGroup && queue.TryDequeue(out var item))
        {
            jobs.Add(item.Job);
            waiting.Add(item.Done);
        }
        return jobs.Count > 0;
    }

    private static void Answer(List<TaskCompletionSource<TResult>> waiting, TResult[] results)
    {
        for (int i = 0; i < waiting.Count; i++) waiting[i].TrySetResult(results[i]);
    }

    private static void Fail(List<TaskCompletionSource<TResult>> waiting, Exception e)
    {
        foreach (TaskCompletionSource<TResult> w in waiting) w.TrySetException(e);
    }

    private async Task LoopAsync()
    {
        List<TJob> jobs = new(maxGroup);
        List<TaskCompletionSource<TResult>> waiting = new(maxGroup);
        while (true)
        {
            Task woken = null;
            lock (gate)
            {
                if (!TakeGroup(jobs, waiting))
                {
                    if (closed) return;
                    wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
                    woken = wake.Task;
                }
            }
            if (woken is not null)
            {
                await woken;
                continue;
            }
            try { Answer(waiting, await sendAsync(jobs)); }
            catch (Exception e) { Fail(waiting, e); }
        }
    }

    private void LoopBlocking()
    {
        List<TJob> jobs = new(maxGroup);
        List<TaskCompletionSource<TResult>> waiting = new(maxGroup);
        while (true)
        {
            lock (gate)
            {
                while (!TakeGroup(jobs, waiting))
                {
                    if (closed) return;
                    idleThreads++;
                    Monitor.Wait(gate);
                    idleThreads--;
                }
            }
            try { Answer(waiting, sendBlocking(jobs)); }
            catch (Exception e) { Fail(waiting, e); }
        }
    }
}
