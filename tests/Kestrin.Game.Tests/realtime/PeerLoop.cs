namespace Kestrin.Game.Tests.Realtime;

/// <summary>Steps game peers frame by frame while their connections work in real time.</summary>
public static class PeerLoop
{
    /// <summary>Steps every peer one frame at a time until the condition holds; fails with the description after the timeout.</summary>
    public static void StepUntil(Func<bool> condition, string description, TimeSpan timeout, params object[] peers)
    {
        DateTime until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"Waited {timeout.TotalSeconds:0.#} s until {description}, and it never happened.{Logs(peers)}");
            foreach (dynamic p in peers) p.Step(1);
            Thread.Sleep(1);
        }
    }

    // What each peer logged, so a timeout says where the exchange stopped.
    private static string Logs(object[] peers)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < peers.Length; i++) text.Append($"\n  Log of peer {i}:").Append((string)((dynamic)peers[i]).LogTail());
        return text.ToString();
    }

    /// <summary>The bound of a wait: generous, since it only ends a test that has failed anyway.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void StepUntil(Func<bool> condition, string description, params object[] peers)
        => StepUntil(condition, description, Patience, peers);

    /// <summary>
    /// Waits, without running a frame, until the connections' threads have done something (a message is queued for
    /// the main thread); the frames after it can then be counted exactly. Fails with the description after the timeout.
    /// </summary>
    public static void WaitFor(Func<bool> condition, string description, TimeSpan? timeout = null)
    {
        var bound = timeout ?? Patience;
        if (!SpinWait.SpinUntil(condition, bound))
            throw new TimeoutException($"Waited {bound.TotalSeconds:0.#} s until {description}, and it never happened.");
    }

    /// <summary>A condition as a plain delegate, so it can go along with dynamic peers.</summary>
    public static Func<bool> When(Func<bool> condition) => condition;

    /// <summary>Steps every peer for a stretch of real time.</summary>
    public static void StepFor(TimeSpan time, params object[] peers)
    {
        DateTime until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            foreach (dynamic p in peers) p.Step(1);
            Thread.Sleep(1);
        }
    }
}
