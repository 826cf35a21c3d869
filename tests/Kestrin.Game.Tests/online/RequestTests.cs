/*
 * Takes the online manager's requests through their failures: time-out, refused connection, no
 * network, unacceptable address and untrusted certificate. DateOf is the usual probe; it runs one
 * date request to its end and returns null after a request error, an empty text without a network
 * and the date on success. As null is the same for several causes, the tests also look in the log
 * for the reason. Starting a game sends a date request of its own, so settings that must affect it
 * have to be in place before the start.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Resources;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

public class RequestTests
{
    /// <summary>
    /// The out value tells a callback that brought null from one that never came; the returned text
    /// is null in both cases.
    /// </summary>
    private static string DateOf(OnlineHarness game, out bool answered)
    {
        string reply = null;
        bool done = false;
        var co = game.Online.StartCoroutine(Wrap(game.Online.RequestServerDate(r => { reply = r; done = true; })));
        game.Finish(co);
        answered = done;
        return reply;
    }

    /// <summary>
    /// The outer coroutine ends only after the yielded request has ended, so waiting for it covers
    /// the whole request.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner) { yield return inner; }

    [Fact]
    public void A_server_that_never_answers_is_a_request_error_after_the_time_out_while_frames_go_on()
    {
        using var silent = ScriptedHttpServer.Silent();
        using var game = new OnlineHarness(silent.BaseAddress, timeoutSeconds: 0.5);
        game.Host.Start(game);
        // The start-up's date request is under way against the silent server; the frames keep coming meanwhile.
        int before = game.Runtime.Time.frameCount;
        // Started after the request went out, so the measured time may fall a little short of the
        // 0.5 second time-out; the check below therefore asks for 0.4.
        var clock = Stopwatch.StartNew();
        int frames = game.StepUntil(() => game.Online.requestsUnderWay == 0, "the time-out", seconds: 5);
        Assert.True(frames >= 20, $"only {frames} frames ran during the request");
        // Each step must advance the frame counter by exactly one, which shows that the game loop
        // was not held up by the pending request.
        Assert.Equal(before + frames, game.Runtime.Time.frameCount);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.4));
        Assert.True(game.LogContains("TimeoutException"));
        // No reset from a failed date request.
        Assert.Equal(20001202, (int)game.Data.lastDate);

        // This request runs into the time-out too. Unlike the date request, which calls back with
        // null, it leaves its callback out on failure.
        bool called = false;
        game.Finish(game.Online.GetRankerLevel((_, _) => called = true));
        Assert.False(called);
    }

    [Fact]
    public void A_refused_connection_is_a_request_error_and_the_date_reply_is_null()
    {
        var port = FreePort();
        using var game = new OnlineHarness($"http://127.0.0.1:{port}/game/").Start();
        Assert.Null(DateOf(game, out bool answered));
        Assert.True(answered);
        Assert.True(game.LogContains("Request error for http://127.0.0.1:" + port));
    }

    [Fact]
    public void Without_a_connection_nothing_is_sent_and_the_replies_are_empty()
    {
        using var server = new ScriptedHttpServer(r => r.Target.EndsWith("getDate") ? "20240131" : "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // With an account linked, a missing login cannot be the reason that nothing is sent.
        game.Data.onlineId = "kim";
        // The start-up ran with a connection and has sent requests already, so the final check
        // compares with this count and not with zero.
        int sent = server.Requests.Count;
        game.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;

        // Each call reports the missing network in its own way: an empty date, the failure
        // callback, a mailbox of zero rows, and no callback at all for the ranker level.
        Assert.Equal("", DateOf(game, out _));
        bool downloadFailed = false;
        game.Finish(game.Online.GetCloudBackup("SaveManager.PlayerData", null, () => downloadFailed = true));
        Assert.True(downloadFailed);
        string[,] mails = null;
        Assert.True(game.Online.GetMyMailBox(r => mails = r));
        game.Finish(game.Online.lastSequence);
        Assert.Equal(0, mails.GetLength(0));
        bool ranker = false;
        game.Finish(game.Online.GetRankerLevel((_, _) => ranker = true));
        Assert.False(ranker);
        Assert.Equal(sent, server.Requests.Count);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_before_anything_is_sent()
    {
        // The address comes from a block reserved for documentation. A failed connection would
        // give null as well, so the log line is what proves the refusal.
        using var game = new OnlineHarness("http://192.0.2.1/game/").Start();
        Assert.Null(DateOf(game, out _));
        Assert.True(game.LogContains("plain HTTP to '192.0.2.1' refused"));
    }

    [Fact]
    public void No_server_address_is_a_request_error()
    {
        using var game = new OnlineHarness("").Start();
        Assert.Null(DateOf(game, out _));
        Assert.True(game.LogContains("no server address is configured"));
    }

    [Fact]
    public void The_host_can_fill_the_server_address_after_start_up()
    {
        using var server = new ScriptedHttpServer(_ => "20240131");
        // Starting without an address must not stop the game, or a host could not supply one later
        // through ApplySettings.
        using var game = new OnlineHarness("").Start();
        var filled = new OnlineSettings { RequestTimeoutSeconds = 5 };
        filled.UseEmbeddedServer(server.BaseAddress, server.BaseAddress);
        game.Online.ApplySettings(filled);
        Assert.Equal(server.BaseAddress, game.Online.serverAddress);
        Assert.Equal("20240131", DateOf(game, out _));
        // Plain HTTP to this machine pins nothing, so no certificate is looked for (nor missed in the log).
        Assert.False(game.LogContains("Certificate/"));
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is stopped before returning, so
    /// nothing listens there and a connection is refused.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The client connects by IP address, which is matched against the alternative names, so the
    /// loopback address must be listed there. The start one day back allows for small clock
    /// differences. The returned certificate carries its private key, which the PFX export needs.
    /// </summary>
    private static X509Certificate2 SelfSigned(string name)
    {
        using var key = RSA.Create(2048);
        var req = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        return req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    [Theory]
    [InlineData("pinned", true)]
    [InlineData("other", false)]
    [InlineData("none", false)]
    public async Task Https_accepts_exactly_the_pinned_certificate_when_the_platform_does_not_trust_it(string pin, bool accepted)
    {
        using var cert = SelfSigned("kestrin-online-test");
        // Built the same way and for the same address as the served certificate, so in the "other"
        // case the pin is the only thing that does not match.
        using var other = SelfSigned("someone-else");
        var folder = Path.Combine(Path.GetTempPath(), "kestrin-online-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var pfx = Path.Combine(folder, "server.pfx");
        await File.WriteAllBytesAsync(pfx, cert.Export(X509ContentType.Pfx, "pass"));
        await using var server = await LoopbackGameServer.StartAsync(o =>
        {
            o.ListenUrl = "https://127.0.0.1:0";
            o.CertificatePath = pfx;
            o.CertificatePassword = "pass";
        });
        Assert.StartsWith("https://127.0.0.1:", server.BaseAddress);

        // The harness is created but not yet started, so that the provider with the pin is
        // registered before the start-up sends its date request.
        using var game = new OnlineHarness(server.BaseAddress);
        var pem = pin switch { "pinned" => cert.ExportCertificatePem(), "other" => other.ExportCertificatePem(), _ => null };
        // The provider gets the part after the prefix, here the bare host without the port. In the
        // "none" case no provider is added and the lookup has nothing to find.
        if (pem != null) game.Runtime.Resources.AddProvider(new DelegateResourceProvider<TextAsset>("Certificate/", host => host == "127.0.0.1" ? new TextAsset(pem) : null));
        game.Start();
        Assert.Equal("Certificate/127.0.0.1", game.Online.certificatePath);
        var reply = DateOf(game, out _);
        if (accepted) Assert.Equal("20240131", reply);
        else
        {
            Assert.Null(reply);
            Assert.True(game.LogContains("Request error for https://127.0.0.1:"));
        }
        // A file still held open must not turn a passed test into a failure, so a folder that
        // cannot be removed is left behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
