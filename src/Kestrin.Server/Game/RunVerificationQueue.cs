using System.Diagnostics;
using System.Threading.Channels;

namespace Kestrin.Server.Game;

/// <summary>
/// Re-runs posted recordings on threads of their own, from a bounded queue: a flood of postings fills the queue and is
/// refused at once (the poster tries again later) instead of taking the threads that answer every other request.
/// </summary>
public sealed class RunVerificationQueue : IAsyncDisposable
{
    private readonly Channel<Job> queue;
    private readonly Thread[] threads;
    private readonly RunVerifier verifier;
    private readonly Action before;
    private int waiting;

    private sealed record Job(string UserId, string Text, TaskCompletionSource<RunVerdict> Done);

    public RunVerificationQueue(RunVerifier verifier, int length, int threadCount, Action before = null)
    {
        this.verifier = verifier;
        this.before = before;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, length)) { FullMode = BoundedChannelFullMode.Wait, SingleReader = threadCount <= 1 });
        threads = new Thread[Math.Max(1, threadCount)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "Run verification " + (i + 1) };
            threads[i].Start();
        }
    }

    /// <summary>Recordings waiting or being re-run.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>Seconds of the last re-runs, for the metrics.</summary>
    public event Action<double, RunVerdict> Verified;

    /// <summary>Queues a recording; null when the queue is full.</summary>
    public Task<RunVerdict> TryVerify(string userId, string text)
    {
        var job = new Job(userId, text, new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(job)) return null;
        Interlocked.Increment(ref waiting);
        return job.Done.Task;
    }

    private void Work()
    {
        var reader = queue.Reader;
        while (true)
        {
            Job job;
            try
            {
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) return;
                if (!reader.TryRead(out job)) continue;
            }
            catch (ChannelClosedException) { return; }
            try
            {
                before?.Invoke();
                long start = Stopwatch.GetTimestamp();
                var verdict = verifier.Check(job.UserId, job.Text);
                Verified?.Invoke(Stopwatch.GetElapsedTime(start).TotalSeconds, verdict);
                job.Done.TrySetResult(verdict);
            }
            catch (Exception e)
            {
                job.Done.TrySetException(e);
            }
            finally
            {
                Interlocked.Decrement(ref waiting);
            }
        }
    }

    /// <summary>Stops taking recordings; those queued are still re-run.</summary>
    public ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(5));
        return ValueTask.CompletedTask;
    }
}
