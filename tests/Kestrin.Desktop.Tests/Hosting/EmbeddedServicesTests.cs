/*
 * Starts the desktop game's embedded services on temporary data folders and talks to them as
 * outside clients do, over HTTP and raw TCP. StartAsync writes the addresses it settled on into
 * the GameServices it is given, so the tests read them from there afterwards. One test carries a
 * ticket from the game server through the load balancer to the chat server, one signs in to the
 * operator console, and one points the game at a separate game server and expects no realtime
 * servers beside it.
 */
using System.Net.Sockets;
using System.Text;
using Kestrin.Desktop.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Scenes;

namespace Kestrin.Desktop.Tests.Hosting;

public class EmbeddedServicesTests
{
    [Fact]
    public async Task With_nothing_configured_the_game_runs_its_own_servers_and_they_trust_each_others_tickets()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrin-embedded-" + Guid.NewGuid().ToString("N"));
        // Empty settings name no server at all, which is the case in which the game has to start
        // its own.
        var services = new GameServices(new OnlineSettings(), new RealtimeSettings());
        await using var embedded = await EmbeddedServices.StartAsync(services, data, new DebugLog { WriteToConsole = false });

        Assert.StartsWith("http://127.0.0.1:", services.Online.ServerAddress);
        // After the start the settings name concrete addresses, and both flags are expected to
        // read false although the servers run in this very process.
        Assert.False(services.Online.UsesEmbeddedServer);
        Assert.False(services.Realtime.UsesEmbeddedServers);
        Assert.True(File.Exists(Path.Combine(data, "server", "kestrin.db")), "the game server keeps its SQLite store in the data folder");

        using var http = new HttpClient { BaseAddress = new Uri(services.Online.ServerAddress) };
        // The digest, not the password, is what the client sends; registration and the ticket
        // request below must use the same one.
        var digest = OnlineManager.SHA256Hash("secret");
        Assert.Equal("1", await http.GetStringAsync($"register?id=kim&pw={digest}"));
        using var ticketRequest = new HttpRequestMessage(HttpMethod.Post, "getRealtimeTicket")
        {
            Content = new FormUrlEncodedContent([new("id", "kim")]),
        };
        // Basic authentication is the Base64 form of "name:password", with the digest standing in
        // the password's place.
        ticketRequest.Headers.Authorization = new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("kim:" + digest)));
        var ticket = await (await http.SendAsync(ticketRequest)).Content.ReadAsStringAsync();
        // The request can succeed over HTTP and still carry "-1" as its text, so the body is
        // checked before it is used as a ticket.
        Assert.NotEqual("-1", ticket);

        // The chat server behind the embedded load balancer accepts the game server's ticket.
        using var lb = new TcpClient();
        await lb.ConnectAsync(services.Realtime.LoadBalancerHost, services.Realtime.LoadBalancerPort);
        var stream = lb.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes("{\"type\":\"getServer\",\"serverType\":\"chat\"}"));
        using var list = System.Text.Json.JsonDocument.Parse(await ReadAsync(stream));
        // The list is wrapped twice: "data" is Base64 of a JSON array, and each element is again
        // Base64 of a JSON object holding a host and a port.
        var entries = System.Text.Json.JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(list.RootElement.GetProperty("data").GetString())));
        using var entry = System.Text.Json.JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(entries.RootElement[0].GetString())));
        using var chat = new TcpClient();
        await chat.ConnectAsync(entry.RootElement.GetProperty("host").GetString(), entry.RootElement.GetProperty("port").GetInt32());
        var chatStream = chat.GetStream();
        await chatStream.WriteAsync(Encoding.UTF8.GetBytes("{\"type\":\"conChat\",\"userId\":\"kim\",\"ticket\":\"" + ticket + "\"}"));
        // The channel message is the proof of trust: the chat server got a ticket it did not issue
        // itself and still let the user in.
        Assert.Contains("\"chatChn\"", await ReadAsync(chatStream));
    }

    [Fact]
    public async Task The_embedded_consoles_status_page_shows_the_embedded_load_balancer_boss_and_chat_servers()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrin-embedded-console-" + Guid.NewGuid().ToString("N"));
        var services = new GameServices(new OnlineSettings(), new RealtimeSettings());
        await using var embedded = await EmbeddedServices.StartAsync(services, data, new DebugLog { WriteToConsole = false });
        Assert.NotNull(embedded.ConsoleAddress);
        // The operator is made the way the log line says: the server's admin command on <data>/server.
        const string password = "a long console password";
        var admin = new Kestrin.Server.GameServerOptions { DataFolder = Path.Combine(data, "server") };
        // The command works on the same folder as the running embedded server, so the console
        // knows the new operator without a restart. The password arrives through the reader, as
        // typed input would, and 0 is the exit code for success.
        Assert.Equal(0, await Kestrin.Server.Admin.AdminCommandLine.RunAsync(["operator", "add", "kim", "--role", "viewer"], TextWriter.Null, TextWriter.Null, admin, new StringReader(password)));

        string status = await SignedInPageAsync(embedded.ConsoleAddress, "kim", password, "");

        Assert.DoesNotContain("No realtime servers are configured", status);
        // One process serves the three roles; its card counts each role's connections and reports it healthy.
        var card = status[status.IndexOf("Realtime servers", StringComparison.Ordinal)..];
        Assert.Matches(@"<dt>Connections</dt><dd>boss \d+, chat \d+, lb \d+</dd>", card);
        Assert.DoesNotContain("not reached", card);
    }

    /// <summary>Signs in as a browser would (cookies kept by hand: the console's are secure, which loopback HTTP still carries) and reads one page.</summary>
    private static async Task<string> SignedInPageAsync(Uri console, string name, string password, string page)
    {
        var cookies = new Dictionary<string, string>();
        // Redirects are not followed, so the cookies set on a redirecting sign-in reply can be
        // read here; an automatic follow-up would go out without them.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = console };
        async Task<string> SendAsync(HttpRequestMessage request)
        {
            if (cookies.Count > 0) request.Headers.Add("Cookie", string.Join("; ", cookies.Select(c => c.Key + "=" + c.Value)));
            using var response = await http.SendAsync(request);
            if (response.Headers.TryGetValues("Set-Cookie", out var set))
                foreach (var line in set)
                {
                    // Only the part before the first semicolon is the cookie: "a=b=c; Path=/"
                    // gives the name "a" and the value "b=c". A later cookie of the same name
                    // replaces the earlier one.
                    var pair = line.Split(';')[0];
                    cookies[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
                }
            return await response.Content.ReadAsStringAsync();
        }
        // The form has to be fetched first: it supplies the hidden token, and its cookies must go
        // back together with that token.
        var signIn = await SendAsync(new HttpRequestMessage(HttpMethod.Get, "sign-in"));
        // The token is read out of an HTML attribute, so character references in it are decoded
        // before it is posted.
        var token = System.Net.WebUtility.HtmlDecode(System.Text.RegularExpressions.Regex.Match(signIn, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value);
        var form = new HttpRequestMessage(HttpMethod.Post, "sign-in")
        {
            Content = new FormUrlEncodedContent([new("name", name), new("password", password), new("form_token", token)]),
        };
        // A browser sends the Origin header with a form post, but HttpClient does not, so it is
        // set by hand to scheme, host and port.
        form.Headers.Add("Origin", console.GetLeftPart(UriPartial.Authority));
        // The reply's text is not needed; SendAsync has already kept its cookies, which open the
        // page requested next.
        await SendAsync(form);
        return await SendAsync(new HttpRequestMessage(HttpMethod.Get, page));
    }

    [Fact]
    public async Task With_only_a_game_server_address_coupons_reach_its_coupon_check_and_no_realtime_servers_of_our_own_start()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrin-remote-" + Guid.NewGuid().ToString("N"));
        await using var remote = await Kestrin.Server.GameServerHost.StartAsync(new Kestrin.Server.GameServerOptions { DataFolder = Path.Combine(data, "remote") });
        // A second store on the running server's folder puts the coupon straight into its
        // database. The block disposes the store before the coupon is asked for.
        await using (var store = Kestrin.Server.Storage.GameStoreFactory.Create(new Kestrin.Server.GameServerOptions { DataFolder = Path.Combine(data, "remote") }))
        {
            // Must come before any write, because the SQLite store opens its writing connection
            // here.
            await store.InitializeAsync();
            await store.AddCouponAsync(new Kestrin.Server.Storage.CouponRecord("REMOTE1", "m", 700, 20991231, 5, 0), 1);
        }
        // The two variables the players' README names for a remote server, without the coupon address.
        var env = new Dictionary<string, string> { [OnlineSettings.ServerAddressVariable] = remote.BaseAddress.ToString() };
        // Variables missing from the dictionary come back as null, so the settings never see the
        // real environment of the machine running the test.
        var services = new GameServices(OnlineSettings.Load(data, env.GetValueOrDefault), RealtimeSettings.Load(data, env.GetValueOrDefault));
        var log = new DebugLog { WriteToConsole = false };
        await using var embedded = await EmbeddedServices.StartAsync(services, Path.Combine(data, "game"), log);

        // No coupon address was configured; the start has to learn it from the game server.
        Assert.Equal(remote.CouponBaseAddress.ToString(), services.Online.CouponServerAddress);
        using var http = new HttpClient();
        // The reply joins the coupon's kind and amount as stored above: "m" and 700 give "m700".
        Assert.Equal("m700", await http.GetStringAsync(services.Online.CouponServerAddress + "checkCouponNumber?couponString=REMOTE1"));
        // Servers of our own would refuse the remote server's tickets: the chat says why instead of staying empty.
        Assert.Equal(RealtimeSettings.NoLoadBalancerReason, services.Realtime.UnavailableReason);
        // The missing folder shows that no realtime servers of the game's own were set up.
        Assert.False(Directory.Exists(Path.Combine(data, "game", "realtime")));
    }

    /// <summary>
    /// Returns what a single read delivers, at most 16384 bytes, which suits the short replies
    /// here. A server that stays silent for ten seconds ends the read with a cancellation, so the
    /// test fails instead of hanging.
    /// </summary>
    private static async Task<string> ReadAsync(NetworkStream stream)
    {
        var buffer = new byte[16384];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        int n = await stream.ReadAsync(buffer, cts.Token);
        return Encoding.UTF8.GetString(buffer, 0, n);
    }
}
