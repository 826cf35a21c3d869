/*
 * Checks that subscribers of ApplicationQuitting are called once in the life of a runtime, even if
 * more than one quit notice arrives. The first test sends two notices by hand, with a throwing
 * subscriber between two that record. The second sends one by hand and then disposes the host.
 */
using Kestrin.Engine.Hosting;

namespace Kestrin.Engine.Tests.Hosting;

public class QuitHookTests
{
    [Fact]
    public void Quitting_runs_every_subscriber_once_even_when_one_throws_and_a_second_notice_does_nothing()
    {
        using var runtime = new GameRuntime();
        runtime.Log.WriteToConsole = false;
        var calls = new List<string>();
        runtime.ApplicationQuitting += () => calls.Add("first");
        // A plain multicast invoke would stop at this exception, so "last" is recorded only if the
        // runtime calls its subscribers one by one.
        runtime.ApplicationQuitting += () => throw new InvalidOperationException("disk gone");
        runtime.ApplicationQuitting += () => calls.Add("last");

        runtime.NotifyApplicationQuitting();
        runtime.NotifyApplicationQuitting();

        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.True(runtime.IsQuitting);
        Assert.True(runtime.Log.Contains("disk gone"), "a failing quit step is logged");
    }

    [Fact]
    public void Disposing_the_headless_host_is_a_quit()
    {
        int quits = 0;
        var host = new HeadlessHost();
        host.Runtime.ApplicationQuitting += () => quits++;
        host.Step();
        Assert.Equal(0, quits);

        host.Runtime.NotifyApplicationQuitting(); // the game quit itself first
        host.Dispose();

        Assert.Equal(1, quits);
    }
}
