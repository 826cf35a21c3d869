/*
 * Checks how OnlineSettings.Load combines built-in defaults, a settings file in the data folder
 * and environment variables, and how the addresses and the time-out are then normalised. Each test
 * that loads gets its own TempFolder and hands Load a lookup function in place of the machine's
 * environment. What a test writes to that folder or puts in its dictionary therefore decides the
 * result.
 */
using Kestrin.Game.Online;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Online;

public class OnlineSettingsTests
{
    /// <summary>
    /// Answers null for every name, which Load takes as a variable that is not set.
    /// </summary>
    private static readonly Func<string, string> NoEnvironment = _ => null;

    [Fact]
    public void Defaults_use_the_embedded_server_and_a_ten_second_time_out()
    {
        using var folder = new TempFolder();
        var s = OnlineSettings.Load(folder.Path, NoEnvironment);
        Assert.True(s.UsesEmbeddedServer);
        Assert.Equal(TimeSpan.FromSeconds(10), s.RequestTimeout);
        // One address comes without a closing slash and one with it; both must end in exactly one.
        s.UseEmbeddedServer("http://127.0.0.1:4100/game", "http://127.0.0.1:4100/coupon/");
        Assert.False(s.UsesEmbeddedServer);
        Assert.Equal("http://127.0.0.1:4100/game/", s.ServerAddress);
        Assert.Equal("http://127.0.0.1:4100/coupon/", s.CouponServerAddress);
        // No certificate host was given, so the host of the server address is used, without its
        // port and path.
        Assert.Equal("127.0.0.1", s.EffectiveCertificateHost);
    }

    [Fact]
    public void The_environment_overrides_the_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, OnlineSettings.SettingsFileName),
            """{ "serverAddress": "https://file.example.org/api", "certificateHost": "pinned.example.org", "requestTimeoutSeconds": 3 }""");
        // Loading with no environment first proves that the file is read, so the different values
        // further down can only come from the variables.
        var fromFile = OnlineSettings.Load(folder.Path, NoEnvironment);
        Assert.Equal("https://file.example.org/api/", fromFile.ServerAddress);
        Assert.Equal("pinned.example.org", fromFile.EffectiveCertificateHost);
        Assert.Equal(TimeSpan.FromSeconds(3), fromFile.RequestTimeout);

        var env = new Dictionary<string, string>
        {
            [OnlineSettings.ServerAddressVariable] = "https://env.example.org/",
            [OnlineSettings.RequestTimeoutVariable] = "2.5",
        };
        // GetValueOrDefault gives null for a missing key, so variables left out of the dictionary
        // count as unset.
        var fromEnv = OnlineSettings.Load(folder.Path, env.GetValueOrDefault);
        Assert.Equal("https://env.example.org/", fromEnv.ServerAddress);
        Assert.Equal(TimeSpan.FromSeconds(2.5), fromEnv.RequestTimeout);
    }

    /// <summary>
    /// The derived address swaps the last path segment: "/kestrin/game/" becomes
    /// "/kestrin/coupon/", with host, port and parent path kept. An explicit coupon address wins
    /// and only gains its slash.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/game/", null, "https://play.example.org/coupon/")]
    [InlineData("http://127.0.0.1:5080/game", null, "http://127.0.0.1:5080/coupon/")]
    [InlineData("https://example.org/kestrin/game/", null, "https://example.org/kestrin/coupon/")]
    [InlineData("https://play.example.org/game/", "https://coupons.example.org/check", "https://coupons.example.org/check/")]
    [InlineData(null, null, "")]
    public void Without_a_coupon_address_the_coupon_check_is_beside_the_game_server(string server, string coupon, string expected)
    {
        using var folder = new TempFolder();
        var env = new Dictionary<string, string>
        {
            [OnlineSettings.ServerAddressVariable] = server,
            [OnlineSettings.CouponServerAddressVariable] = coupon,
        };
        Assert.Equal(expected, OnlineSettings.Load(folder.Path, env.GetValueOrDefault).CouponServerAddress);
    }

    [Fact]
    public void A_time_out_that_is_not_positive_falls_back_to_the_default() =>
        Assert.Equal(TimeSpan.FromSeconds(10), new OnlineSettings { RequestTimeoutSeconds = 0 }.RequestTimeout);
}
