/*
 * Checks how command line arguments become options: scalars are converted to the property's type,
 * and collections are set through a colon and a key or index.
 */
using Kestrin.Realtime.Hosting;

namespace Kestrin.Realtime.Tests.Hosting;

public class RealtimeConfigurationTests
{
    [Fact]
    public void Command_line_settings_reach_the_options_and_lists_replace_the_defaults()
    {
        RealtimeOptions o = RealtimeConfiguration.Load(
        [
            "--TicketSecret", "abc", "--BossPort", "9100", "--MatchWaitTime", "00:00:03",
            "--BossHitPoints:Boss9", "123.5", "--BossSkillSeconds:0", "7",
        ]);
        Assert.Equal("abc", o.TicketSecret);
        Assert.Equal(9100, o.BossPort);
        Assert.Equal(TimeSpan.FromSeconds(3), o.MatchWaitTime);
        Assert.Equal(123.5, o.BossHitPoints["Boss9"]);
        // Dictionary entries merge: setting Boss9 leaves the default Boss1 in place.
        Assert.True(o.BossHitPoints.ContainsKey("Boss1"));
        // A list is replaced whole: giving only index 0 yields [7], with no defaults behind it.
        Assert.Equal([7], o.BossSkillSeconds);
    }

    [Fact]
    public void Without_settings_the_shared_development_secret_is_the_default()
    {
        Assert.Equal("kestrin-dev-realtime-secret-change-me", RealtimeConfiguration.Load([]).TicketSecret);
    }
}
