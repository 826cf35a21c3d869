using System.Diagnostics;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Chat;

public sealed class WindowedChatCluster : TestCluster
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    protected override void Configure(RealtimeOptions o)
    {
        o.ChatWriteWindow = Window;
        o.ChatBurst = 100;
        o.ChatLinesPerSecond = 100;
    }
}

/// <summary>A busy room's lines are held to one write per window per member; a quiet room's first line is not held at all.</summary>
public class ChatWriteWindowTests : IClassFixture<WindowedChatCluster>
{
    private readonly WindowedChatCluster _f;

    public ChatWriteWindowTests(WindowedChatCluster fixture) => _f = fixture;

    [Fact]
    public async Task Lines_said_within_a_window_arrive_once_in_order_after_the_first_went_out_at_once()
    {
        var (speaker, chn, _) = await _f.JoinChatAsync("windowSpeaker");
        var (listener, _, _) = await _f.JoinChatAsync("windowListener");
        await using (speaker)
        await using (listener)
        {
            string ch = chn.GetProperty("ch").GetRawText();
            // The room has been quiet for longer than a window: the first line goes out at once.
            await Task.Delay(WindowedChatCluster.Window * 1.5);
            var clock = Stopwatch.StartNew();
            await speaker.SendAsync("chat", ("msg", "line 0"), ("ch", ch));
            Assert.Equal("line 0", (await listener.WaitForAsync("chat")).GetProperty("msg").GetString());
            TimeSpan first = clock.Elapsed;
            Assert.True(first < WindowedChatCluster.Window, $"the first line of a quiet room took {first.TotalMilliseconds:F0} ms");

            // The next ones are said within the window: they wait for its end, then come in order, each once.
            for (int n = 1; n < 5; n++) await speaker.SendAsync("chat", ("msg", "line " + n), ("ch", ch));
            for (int n = 1; n < 5; n++) Assert.Equal("line " + n, (await listener.WaitForAsync("chat")).GetProperty("msg").GetString());
            TimeSpan rest = clock.Elapsed;
            Assert.True(rest - first >= WindowedChatCluster.Window / 2, $"the held lines came {(rest - first).TotalMilliseconds:F0} ms after the first");
            Assert.Empty(await listener.DrainAsync(TimeSpan.FromMilliseconds(300)));
        }
    }
}
