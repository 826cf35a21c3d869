/*
 * Checks how RealtimeSettings finds the load balancer's address: TryParseEndpoint splits a
 * host:port text, and Load combines a settings file with a variable lookup. The lookup is passed
 * in as a delegate, so a case can choose the variable's value without touching the process
 * environment.
 */
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Tests.Realtime;

public class RealtimeSettingsTests
{
    /// <summary>
    /// Ports run from 1 to 65535, the host may not be empty, and IPv6 brackets are stripped.
    /// </summary>
    [Theory]
    [InlineData("lb.example.org:7000", true, "lb.example.org", 7000)]
    [InlineData("127.0.0.1:65535", true, "127.0.0.1", 65535)]
    [InlineData("[::1]:7000", true, "::1", 7000)]
    [InlineData("host:0", false, null, 0)]
    [InlineData("host:70000", false, null, 0)]
    [InlineData("host:-1", false, null, 0)]
    [InlineData("host", false, null, 0)]
    [InlineData(":7000", false, null, 0)]
    public void The_load_balancer_address_is_host_and_port(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, RealtimeSettings.TryParseEndpoint(text, out var h, out var p));
        // The null and 0 in the refused rows are never compared.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    [Fact]
    public void Without_a_configured_balancer_the_embedded_servers_are_used_and_the_environment_wins_over_the_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrin-rt-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Must run before the file is written, since it needs a folder without settings.
        Assert.True(RealtimeSettings.Load(folder, _ => null).UsesEmbeddedServers);
        File.WriteAllText(Path.Combine(folder, RealtimeSettings.SettingsFileName), "{\"loadBalancerHost\":\"file.host\",\"loadBalancerPort\":7001}");
        var fromFile = RealtimeSettings.Load(folder, _ => null);
        Assert.Equal(("file.host", 7001), (fromFile.LoadBalancerHost, fromFile.LoadBalancerPort));
        // The file is still there, so 7002 can only come from the variable.
        var fromEnv = RealtimeSettings.Load(folder, name => name == RealtimeSettings.LoadBalancerVariable ? "env.host:7002" : null);
        Assert.Equal(("env.host", 7002), (fromEnv.LoadBalancerHost, fromEnv.LoadBalancerPort));
        Assert.False(fromEnv.UsesEmbeddedServers);
    }
}
