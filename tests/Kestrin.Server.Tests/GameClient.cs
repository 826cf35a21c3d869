/*
 * Wraps one HttpClient for the game address and adds absolute addresses for the coupon service.
 * The named request methods build a path with escaped values and go through GetAsync or SendAsync,
 * and most hand back only the reply text. A test usually calls NewAccountAsync first and passes
 * the credential it returns to the calls that need one. Error statuses come back as ordinary
 * results, so callers must check what they receive.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Server.Tests;

/// <summary>Speaks the game's requests the way the game client does: percent-encoded values and a Basic credential of id and password digest.</summary>
public sealed class GameClient : IDisposable
{
    private readonly HttpClient http;
    private readonly Uri couponBase;

    /// <summary>
    /// Request paths are relative and have no leading slash, so both addresses must end in a slash
    /// or their last segment is dropped when they are combined. A handler passed in is disposed
    /// together with this client.
    /// </summary>
    public GameClient(Uri baseAddress, Uri couponBaseAddress, HttpMessageHandler handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress;
        couponBase = couponBaseAddress;
    }

    /// <summary>SHA-256 of the ASCII bytes of the typed password, 64 lower-case hex digits (a character outside ASCII hashes as "?").</summary>
    public static string Digest(string pw) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(pw)));

    /// <summary>
    /// Escapes a value for use in a query. A score written as "1E+20" becomes "1E%2B20"; a bare
    /// plus sign would be read as a space.
    /// </summary>
    public static string E(string v) => Uri.EscapeDataString(v);

    /// <summary>
    /// Joins id and digest with a colon and encodes the UTF-8 bytes in Base64, as Basic
    /// authentication requires. The second part is the digest, not the typed password, and must
    /// equal the one sent at registration.
    /// </summary>
    public static AuthenticationHeaderValue Credential(string id, string digest) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + digest)));

    /// <summary>
    /// Returns the status with the text and does not throw for 4xx or 5xx; only a failed connection
    /// or a broken transfer throws. Without auth no Authorization header is sent, and a form is
    /// escaped by FormUrlEncodedContent, so its values must be passed unescaped.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Text)> SendAsync(HttpMethod method, string path, AuthenticationHeaderValue auth = null, IEnumerable<KeyValuePair<string, string>> form = null)
    {
        using HttpRequestMessage req = new(method, path);
        if (auth is not null) req.Headers.Authorization = auth;
        if (form is not null) req.Content = new FormUrlEncodedContent(form);
        using HttpResponseMessage res = await http.SendAsync(req);
        return (res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>Posts a form body exactly as given, for clients that insert values without escaping.</summary>
    public async Task<(HttpStatusCode Status, string Text)> SendRawFormAsync(string path, string body, AuthenticationHeaderValue auth)
    {
        using HttpRequestMessage req = new(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded") };
        req.Headers.Authorization = auth;
        using HttpResponseMessage res = await http.SendAsync(req);
        return (res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Drops the status, so a "-1" sent with 503 looks the same as one sent with 200. Use SendAsync
    /// where that difference matters.
    /// </summary>
    public async Task<string> GetAsync(string path, AuthenticationHeaderValue auth = null) => (await SendAsync(HttpMethod.Get, path, auth)).Text;

    public Task<string> RegisterAsync(string id, string pw) => GetAsync($"register?id={E(id)}&pw={Digest(pw)}");
    public Task<string> LoginAsync(string id, string pw) => GetAsync($"login?id={E(id)}&pw={Digest(pw)}");

    /// <summary>Registers <paramref name="id"/> with password "pw-" + id and returns its credential.</summary>
    public async Task<AuthenticationHeaderValue> NewAccountAsync(string id)
    {
        // Fails the test at once if the id is already taken or registration is refused, so callers
        // can rely on the credential.
        Assert.Equal("1", await RegisterAsync(id, "pw-" + id));
        return Credential(id, Digest("pw-" + id));
    }

    public async Task<string> UploadAsync(string id, string data, AuthenticationHeaderValue auth) =>
        (await SendAsync(HttpMethod.Post, "uploadSavePostSecure", auth, [new("id", id), new("data", data)])).Text;

    public Task<string> GetSaveAsync(string id, AuthenticationHeaderValue auth) => GetAsync($"getSave?id={E(id)}", auth);

    /// <summary>The backup's text with the reply's Last-Modified time (null when there is none).</summary>
    public async Task<(string Text, DateTimeOffset? LastModified)> GetSaveWithTimeAsync(string id, AuthenticationHeaderValue auth)
    {
        using HttpRequestMessage req = new(HttpMethod.Get, $"getSave?id={E(id)}");
        req.Headers.Authorization = auth;
        using HttpResponseMessage res = await http.SendAsync(req);
        // .NET files Last-Modified under the content headers, not the response headers.
        return (await res.Content.ReadAsStringAsync(), res.Content.Headers.LastModified);
    }
    /// <summary>
    /// The score is a string so that tests control its exact spelling, including exponents.
    /// </summary>
    public Task<string> PostScoreAsync(string id, string score, AuthenticationHeaderValue auth) => GetAsync($"postScoreSecure?id={E(id)}&score={E(score)}", auth);
    public Task<string> PostTopScoreAsync(string id, string score, int level, AuthenticationHeaderValue auth) => GetAsync($"postTopScoreSecure?id={E(id)}&score={E(score)}&level={level}", auth);
    public Task<string> TopAsync(string id = "x") => GetAsync($"getTopRanking?id={E(id)}");
    public Task<string> RankingAsync(string score) => GetAsync($"getRanking?score={E(score)}");
    public Task<string> RankerAsync() => GetAsync("getRankerData");
    public Task<string> MailboxAsync(string id, AuthenticationHeaderValue auth) => GetAsync($"getMyPostBox?id={E(id)}", auth);
    public Task<string> TakeMailAsync(string id, string mailId, AuthenticationHeaderValue auth) => GetAsync($"getItemFromMailBox?id={E(id)}&mail_id={E(mailId)}", auth);
    public Task<string> DailyAsync(string id, AuthenticationHeaderValue auth) => GetAsync($"getdailyreward?id={E(id)}", auth);
    public Task<string> DateAsync() => GetAsync("getDate");

    public async Task<string> TicketAsync(string id, AuthenticationHeaderValue auth) =>
        (await SendAsync(HttpMethod.Post, "getRealtimeTicket", auth, [new("id", id)])).Text;

    /// <summary>
    /// An absolute address overrides the client's BaseAddress, which lets the same HttpClient reach
    /// the coupon service.
    /// </summary>
    public Task<string> CouponAsync(string code) => GetAsync(new Uri(couponBase, "checkCouponNumber?couponString=" + E(code)).ToString());

    public void Dispose() => http.Dispose();
}
