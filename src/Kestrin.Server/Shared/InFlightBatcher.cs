using System.Threading.Channels;

namespace Kestrin.Server.Shared;

/// <summary>
/// Groups requests to a shared service while one group is on its way: a job that finds the batcher idle goes at once, alone;
/// the jobs that arrive meanwhile go together as the next group (one command, one round trip) once the previous one answered.
/// </summary>
internal sealed class InFlightBatcher<TJob, TResult> : IAsyncDisposable
{
    private readonly Channel<(TJob Job, TaskCompletionSource<TResult> Done)> queue =
        Channel.CreateUnbounded<(TJob, TaskCompletionSource<TResult>)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<List<TJob>, Task<TResult[]>> send;
    private readonly int maxGroup;
    private readonly Task loop;

    /// <summary><paramref name="send"/> answers a group with one result per job, in order; its exception fails every job of the group.</summary>
    public InFlightBatcher(Func<List<TJob>, Task<TResult[]>> send, int maxGroup)
    {
        this.send = send;
        this.maxGroup = maxGroup;
        loop = Task.Run(LoopAsync);
    }

    public Task<TResult> SendAsync(TJob job)
    {
        TaskCompletionSource<TResult> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite((job, done))) throw new ObjectDisposedException(nameof(InFlightBatcher<TJob, TResult>));
        return done.Task;
    }

    /// <summary>Sends what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task LoopAsync()
    {
        List<TJob> jobs = new(maxGroup);
        List<TaskCompletionSource<TResult>> waiting = new(maxGroup);
        while (await queue.Reader.WaitToReadAsync())
        {
            jobs.Clear();
            waiting.Clear();
            while (jobs.Count < maxGroup && queue.Reader.TryRead(out var item))
            {
                jobs.Add(item.Job);
                waiting.Add(item.Done);
            }
            try
            {
                TResult[] results = await send(jobs);
                for (int i = 0; i < waiting.Count; i++) waiting[i].TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                foreach (TaskCompletionSource<TResult> w in waiting) w.TrySetException(e);
            }
        }
    }
}
