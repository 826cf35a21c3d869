/*
 * Checks server behaviour that depends on its options: the date, the ticket, the listening
 * addresses and the certificate. Each test adjusts the options in the callback of
 * TestServer.StartAsync, which runs after the defaults are prepared and before the host starts,
 * then asserts through the real HTTP client or the host's addresses. Unless a test replaces them,
 * the clock stands at 03:00 UTC on 31 January 2024 and the zone is Seoul, hence the expected date
 * 20240131.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kestrin.Server.Tests;

/// <summary>The server date, the realtime ticket, HTTPS and the embedding addresses.</summary>
public class ServerTests
{
    /// <summary>
    /// The rows sit at day boundaries. Seoul is nine hours ahead, so 14:59:59Z is still 23:59:59 on
    /// the 31st and one second later is 1 February. New York is five hours behind in winter, so
    /// 02:00Z on 1 March is 21:00 on leap day.
    /// </summary>
    [Theory]
    [InlineData("Asia/Seoul", "2024-01-31T14:59:59Z", "20240131")]
    [InlineData("Asia/Seoul", "2024-01-31T15:00:00Z", "20240201")]
    [InlineData("UTC", "2024-01-31T15:00:00Z", "20240131")]
    [InlineData("America/New_York", "2024-03-01T02:00:00Z", "20240229")]
    public async Task GetDate_answers_yyyymmdd_in_the_configured_zone(string zone, string utc, string expected)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.TimeZoneId = zone;
            // The replacement must also be a ManualClock, because TestServer.Clock casts the
            // provider to that type.
            o.TimeProvider = new ManualClock(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.Equal(expected, await s.Client.DateAsync());
    }

    [Fact]
    public async Task The_realtime_ticket_is_signed_with_the_shared_secret_and_expires_in_300_seconds()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.RealtimeTicketSecret = "test-secret");
        var kim = await s.Client.NewAccountAsync("kim");
        string ticket = await s.Client.TicketAsync("kim", kim);
        string[] parts = ticket.Split('.');
        Assert.Equal(2, parts.Length);
        // The ticket uses unpadded URL-safe Base64, so padding must not appear in either part.
        Assert.DoesNotContain('=', ticket);
        // Restores the standard alphabet and pads to the next multiple of four: the 14-byte
        // payload arrives as 19 characters and becomes 20, the 32-byte signature goes from 43 to
        // 44.
        static byte[] FromUrl(string t) => Convert.FromBase64String(t.Replace('-', '+').Replace('_', '/').PadRight((t.Length + 3) / 4 * 4, '='));
        byte[] payload = FromUrl(parts[0]);
        // The manual clock does not move by itself, so the expiry can be compared exactly:
        // 1706670000 + 300 = 1706670300.
        long expiry = s.Clock.GetUtcNow().ToUnixTimeSeconds() + 300;
        Assert.Equal("kim|" + expiry, Encoding.UTF8.GetString(payload));
        // The signature covers the decoded payload bytes, not their Base64 text.
        Assert.Equal(HMACSHA256.HashData(Encoding.UTF8.GetBytes("test-secret"), payload), FromUrl(parts[1]));
        Assert.Equal(GameServerOptions.DevelopmentRealtimeTicketSecret, new GameServerOptions().RealtimeTicketSecret);
    }

    [Fact]
    public async Task Embedded_servers_listen_on_free_loopback_ports_with_base_addresses_ending_in_a_slash()
    {
        await using TestServer a = await TestServer.StartAsync(StoreKind.Sqlite);
        await using TestServer b = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.True(a.Host.BaseAddress.IsLoopback);
        Assert.EndsWith("/game/", a.Host.BaseAddress.AbsoluteUri);
        Assert.EndsWith("/coupon/", a.Host.CouponBaseAddress.AbsoluteUri);
        // Both servers run at the same time, so each must have been given a port of its own.
        Assert.NotEqual(a.Host.BaseAddress.Port, b.Host.BaseAddress.Port);
        Assert.True(File.Exists(Path.Combine(a.Options.DataFolder, "kestrin.db")));
        Assert.Equal("20240131", await a.Client.DateAsync());
    }

    [Fact]
    public async Task Base_paths_are_settings()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            // Given without slashes, the path must still come out as /api/v1/; a base address
            // lacking the final slash would lose its last segment when relative addresses are
            // resolved against it.
            o.BasePath = "api/v1";
            o.CouponBasePath = "/";
        });
        Assert.EndsWith("/api/v1/", s.Host.BaseAddress.AbsoluteUri);
        // A coupon path of "/" puts the coupon interface at the root, beside the game interface on
        // the same port.
        Assert.Equal(s.Host.RootAddress, s.Host.CouponBaseAddress);
        Assert.Equal("20240131", await s.Client.DateAsync());
        Assert.Equal("false", await s.Client.CouponAsync("none"));
    }

    [Fact]
    public async Task Plain_http_is_refused_on_a_public_address()
    {
        // Prepare is called directly because no server is expected to start; for SQLite it only
        // builds options, so there is no schema to drop.
        GameServerOptions o = TestServer.Prepare(StoreKind.Sqlite, out _, out _);
        o.ListenUrl = "http://0.0.0.0:0";
        await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(o));
    }

    [Fact]
    public async Task Https_serves_with_the_configured_certificate()
    {
        using RSA key = RSA.Create(2048);
        CertificateRequest req = new("CN=kestrin-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        SubjectAlternativeNameBuilder san = new();
        // Clients connect by IP address, so the certificate must name the loopback address. That
        // leaves the missing trust chain as the reason for the plain client's refusal.
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        using X509Certificate2 cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // The certificate gets a folder apart from the server's DataFolder, which TestServer
        // deletes itself, so the test removes this one at its end.
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string pfx = Path.Combine(folder, "server.pfx");
        await File.WriteAllBytesAsync(pfx, cert.Export(X509ContentType.Pfx, "pfx-pass"));

        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.ListenUrl = "https://127.0.0.1:0";
            o.CertificatePath = pfx;
            o.CertificatePassword = "pfx-pass";
        });
        Assert.Equal("https", s.Host.BaseAddress.Scheme);

        // A client that pins exactly this certificate gets through; the platform's validation alone refuses a self-signed one.
        using HttpClientHandler pinned = new() { ServerCertificateCustomValidationCallback = (_, c, _, errors) => errors == SslPolicyErrors.None || c!.RawData.AsSpan().SequenceEqual(cert.RawData) };
        using GameClient pinnedClient = new(s.Host.BaseAddress, s.Host.CouponBaseAddress, pinned);
        Assert.Equal("20240131", await pinnedClient.DateAsync());
        using GameClient plain = new(s.Host.BaseAddress, s.Host.CouponBaseAddress);
        // Without the callback the TLS handshake fails, which HttpClient reports as
        // HttpRequestException.
        await Assert.ThrowsAsync<HttpRequestException>(() => plain.DateAsync());
        Directory.Delete(folder, true);
    }
}
