namespace Kestrin.Realtime.Tests.Support;

/// <summary>Waits for a condition the servers reach on their own schedule, failing with a sentence after a bound (by default only a guard against a hang).</summary>
internal static class Eventually
{
    public static async Task UntilAsync(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        DateTime until = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(60));
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail($"Waited {(limit ?? TimeSpan.FromSeconds(60)).TotalSeconds:0.#} s until {what}");
            await Task.Delay(10);
        }
    }
}
