/*
 * Tests the batcher against a fake service whose answers the test holds back, which makes the
 * grouping predictable. The usual order is to send one job, wait until its group has started,
 * queue more jobs while it is held, then release and inspect answers and groups. The same checks
 * run over different sending modes, chosen by name in HeldService.Batcher.
 */
using System.Collections.Concurrent;
using Kestrin.Server.Shared;

namespace Kestrin.Server.Tests;

/// <summary>Requests to a shared service go out in groups: alone when it is idle, together while a group is on its way.</summary>
public class InFlightBatcherTests
{
    /// <summary>
    /// Bounds the waits, so a batcher that hangs fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A service that answers each job times ten, holds every group until released and fails groups holding a negative job.</summary>
    private sealed class HeldService
    {
        public readonly ConcurrentQueue<int[]> Groups = new();
        /// <summary>
        /// Stays set once released, so later groups pass straight through.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();
        /// <summary>
        /// Gains one permit per started group, so each StartedAsync call consumes exactly one
        /// start.
        /// </summary>
        public readonly SemaphoreSlim Started = new(0);

        /// <summary>
        /// Records the group before signalling, so a test woken by Started finds it in Groups. The
        /// refusal comes after the hold and fails the whole group.
        /// </summary>
        public int[] Answer(List<int> jobs)
        {
            Groups.Enqueue([.. jobs]);
            Started.Release();
            Release.Wait(Patience);
            if (jobs.Any(j => j < 0)) throw new InvalidOperationException("refused");
            return [.. jobs.Select(j => j * 10)];
        }

        /// <summary>
        /// The limit is three jobs per group in each mode. The async mode yields first so that the
        /// blocking wait in Answer does not run inside the caller's SendAsync. The last case adds a
        /// second sender thread.
        /// </summary>
        public InFlightBatcher<int, int> Batcher(string mode) => mode switch
        {
            "async" => new(async jobs => { await Task.Yield(); return Answer(jobs); }, 3),
            "thread" => new(Answer, 3, "test sender"),
            _ => new(Answer, 3, "test sender", 2),
        };

        public async Task StartedAsync() => Assert.True(await Started.WaitAsync(Patience), "no group was sent");
    }

    [Theory]
    [InlineData("async")]
    [InlineData("thread")]
    public async Task Jobs_sent_while_a_group_is_away_go_together_in_groups_of_at_most_the_limit(string mode)
    {
        HeldService service = new();
        await using InFlightBatcher<int, int> batcher = service.Batcher(mode);
        Task<int> first = batcher.SendAsync(1);
        // Without this wait, job 2 could join the first group and the expected grouping would no
        // longer hold.
        await service.StartedAsync();
        Task<int>[] later = [.. new[] { 2, 3, 4, 5 }.Select(batcher.SendAsync)];
        service.Release.Set();

        int[] answers = await Task.WhenAll([first, .. later]).WaitAsync(Patience);
        Assert.Equal([10, 20, 30, 40, 50], answers);
        // Four jobs queue up behind the held one; the limit of three splits them into [2, 3, 4]
        // and [5], in sending order.
        Assert.Equal([[1], [2, 3, 4], [5]], service.Groups.ToArray());
    }

    [Theory]
    [InlineData("async")]
    [InlineData("thread")]
    [InlineData("two threads")]
    public async Task A_failing_group_fails_only_its_own_jobs(string mode)
    {
        HeldService service = new();
        await using InFlightBatcher<int, int> batcher = service.Batcher(mode);
        service.Release.Set();
        await Assert.ThrowsAsync<InvalidOperationException>(() => batcher.SendAsync(-1).WaitAsync(Patience));
        // The batcher must outlive the failure: the next job still gets its answer, 7 times ten.
        Assert.Equal(70, await batcher.SendAsync(7).WaitAsync(Patience));
    }

    [Fact]
    public async Task Two_threads_keep_two_groups_on_their_way_at_once()
    {
        HeldService service = new();
        await using InFlightBatcher<int, int> batcher = service.Batcher("two threads");
        Task<int> first = batcher.SendAsync(1);
        await service.StartedAsync();
        Task<int> second = batcher.SendAsync(2);
        // A second start can only be signalled while the first group is held if another thread
        // sends it; a single sender would time out here.
        await service.StartedAsync(); // while the first is still held
        service.Release.Set();
        int[] answers = await Task.WhenAll(first, second).WaitAsync(Patience);
        Assert.Equal([10, 20], answers);
    }

    [Theory]
    [InlineData("async")]
    [InlineData("thread")]
    [InlineData("two threads")]
    public async Task Disposing_sends_what_is_queued_and_refuses_what_comes_after(string mode)
    {
        HeldService service = new();
        InFlightBatcher<int, int> batcher = service.Batcher(mode);
        Task<int> first = batcher.SendAsync(1);
        await service.StartedAsync();
        Task<int> queued = batcher.SendAsync(2);
        // Not awaited yet, because disposal has to wait for the held group, which is released only
        // below.
        ValueTask disposing = batcher.DisposeAsync();
        // The refusal is thrown by the call itself, not through the returned task.
        Assert.Throws<ObjectDisposedException>(() => { _ = batcher.SendAsync(3); });
        service.Release.Set();
        await disposing.AsTask().WaitAsync(Patience);
        // Job 2 was still queued when disposal began and must nevertheless be answered.
        int[] answers = await Task.WhenAll(first, queued);
        Assert.Equal([10, 20], answers);
    }
}
