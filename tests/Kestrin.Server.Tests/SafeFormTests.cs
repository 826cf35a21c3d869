/*
 * Sends requests that should be refused and checks both the answer and that stored data stayed as
 * it was. The first theory runs a table of account requests on the store kinds, with Send turning
 * a request name into the actual call. The other tests cover backup size, base64 form and SQL-like
 * text on SQLite. Credential refusals come back as "-1" with status 200, while a body that is too
 * large or malformed also gets an error status.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Kestrin.Server.Tests;

/// <summary>Every request that acts on an account is refused without that account's credential.</summary>
public class SafeFormTests
{
    /// <summary>
    /// Pairs the store kinds with the request names. Kinds are read from the enum, so a new one is
    /// covered without a change here, but a new account request has to be added to the list.
    /// </summary>
    public static TheoryData<StoreKind, string> AccountRequests()
    {
        TheoryData<StoreKind, string> data = new();
        foreach (StoreKind kind in Enum.GetValues<StoreKind>())
            foreach (string request in new[] { "upload", "getSave", "postScoreSecure", "postTopScoreSecure", "getMyPostBox", "getItemFromMailBox", "getdailyreward", "getRealtimeTicket" })
                data.Add(kind, request);
        return data;
    }

    /// <summary>
    /// Requests that need more than an id have an arm of their own; the rest fall through to a GET
    /// with just the id. A request lacking a required value could be refused for that reason and
    /// hide a missing credential check, so give new ones their full parameters.
    /// </summary>
    private static Task<(HttpStatusCode, string)> Send(GameClient c, string request, string id, AuthenticationHeaderValue auth) => request switch
    {
        "upload" => c.SendAsync(HttpMethod.Post, "uploadSavePostSecure", auth, [new("id", id), new("data", "QUJD")]),
        "getRealtimeTicket" => c.SendAsync(HttpMethod.Post, "getRealtimeTicket", auth, [new("id", id)]),
        "postScoreSecure" => c.SendAsync(HttpMethod.Get, $"postScoreSecure?id={id}&score=999", auth),
        "postTopScoreSecure" => c.SendAsync(HttpMethod.Get, $"postTopScoreSecure?id={id}&score=999&level=3", auth),
        "getItemFromMailBox" => c.SendAsync(HttpMethod.Get, $"getItemFromMailBox?id={id}&mail_id=1", auth),
        _ => c.SendAsync(HttpMethod.Get, $"{request}?id={id}", auth),
    };

    [SkippableTheory]
    [MemberData(nameof(AccountRequests))]
    public async Task Account_requests_refuse_a_missing_wrong_or_foreign_credential(StoreKind kind, string request)
    {
        // The limit is raised because the refused tries could otherwise lock the victim's account,
        // and then the good credential at the end would be refused too.
        await using TestServer s = await TestServer.StartAsync(kind, o => o.AccountFailureLimit = 100);
        GameClient c = s.Client;
        AuthenticationHeaderValue victim = await c.NewAccountAsync("victim");
        AuthenticationHeaderValue mallory = await c.NewAccountAsync("mallory");
        // Gives the victim a save, so that an upload let through by mistake would show as a
        // change.
        Assert.Equal("1", await c.UploadAsync("victim", "VklDVElN", victim));

        // In order: no header, a wrong password digest, another player's valid credential, a Basic
        // value that cannot be decoded, and a different scheme.
        AuthenticationHeaderValue[] refused =
        [
            null,
            GameClient.Credential("victim", GameClient.Digest("guess")),
            mallory, // a good credential, for another account than the request names
            new("Basic", "not base64!"),
            new("Bearer", "token"),
        ];
        foreach (AuthenticationHeaderValue auth in refused)
        {
            (HttpStatusCode status, string text) = await Send(c, request, "victim", auth);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("-1", text);
        }
        // Nothing of the victim's changed.
        Assert.Equal("VklDVElN", await c.GetSaveAsync("victim", victim));
        // The refused score posts carried 999; an empty top list shows that none was recorded.
        Assert.Equal("99", await c.TopAsync());
        // And the victim's own credential is accepted by the same request.
        (_, string own) = await Send(c, request, "victim", victim);
        // Mail 1 does not exist for the victim, so claiming it gives "-1" even with the right
        // credential and proves nothing.
        if (request != "getItemFromMailBox") Assert.NotEqual("-1", own);
    }

    [Fact]
    public async Task A_backup_over_one_mebibyte_is_refused_and_one_of_exactly_that_size_kept()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        AuthenticationHeaderValue auth = await s.Client.NewAccountAsync("kim");
        // 1,048,576 characters is a multiple of four and so valid base64. Adding "AAAA" keeps it
        // valid, which leaves size as the one reason to refuse the second upload.
        string exact = new('A', 1024 * 1024);
        Assert.Equal("1", await s.Client.UploadAsync("kim", exact, auth));
        (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Post, "uploadSavePostSecure", auth, [new("id", "kim"), new("data", exact + "AAAA")]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("-1", text);
        // The refused upload must leave the earlier backup in place, not truncate or clear it.
        Assert.Equal(exact, await s.Client.GetSaveAsync("kim", auth));
    }

    [Fact]
    public async Task A_body_over_the_request_limit_is_refused()
    {
        // Limits the whole body to 65,536 bytes. The 100,000 characters sent are valid base64 and
        // well under the one mebibyte allowed for a backup, so it is this limit that refuses them.
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.MaxRequestBodyBytes = 64 * 1024);
        AuthenticationHeaderValue auth = await s.Client.NewAccountAsync("kim");
        (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Post, "uploadSavePostSecure", auth, [new("id", "kim"), new("data", new string('A', 100_000))]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("-1", text);
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", auth));
    }

    /// <summary>
    /// In turn: a character outside the alphabet, a length that is not a multiple of four, padding
    /// in the middle, and the URL-safe alphabet.
    /// </summary>
    [Theory]
    [InlineData("ab*c")]
    [InlineData("abc")]
    [InlineData("ab=c")]
    [InlineData("ab-_")]
    public async Task A_backup_that_is_not_base64_is_refused_rather_than_stored(string raw)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        AuthenticationHeaderValue auth = await s.Client.NewAccountAsync("kim");
        (HttpStatusCode status, string text) = await s.Client.SendRawFormAsync("uploadSavePostSecure", "id=kim&data=" + raw, auth);
        Assert.Equal((HttpStatusCode.BadRequest, "-1"), (status, text));
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", auth));
    }

    /// <summary>
    /// A bare + in a form body normally decodes to a space, so the unescaped rows fail if the
    /// server takes the decoded value as it comes. The body is sent raw to keep the client from
    /// escaping it.
    /// </summary>
    [Theory]
    [InlineData("ab+c/d==", "ab+c/d==")]            // inserted as it is, without escaping
    [InlineData("ab%2Bc%2Fd%3D%3D", "ab+c/d==")]    // percent-encoded, as the game sends it
    [InlineData("+/+/+/8=", "+/+/+/8=")]
    public async Task A_base64_backup_arrives_whole_escaped_or_not(string raw, string stored)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        AuthenticationHeaderValue auth = await s.Client.NewAccountAsync("kim");
        Assert.Equal((HttpStatusCode.OK, "1"), await s.Client.SendRawFormAsync("uploadSavePostSecure", "id=kim&data=" + raw, auth));
        Assert.Equal(stored, await s.Client.GetSaveAsync("kim", auth));
    }

    [Fact]
    public async Task Values_that_look_like_sql_are_only_data()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        AuthenticationHeaderValue auth = await s.Client.NewAccountAsync("kim");
        Assert.Equal("false", await s.Client.CouponAsync("x' OR '1'='1"));
        // The credential belongs to kim and the id is a different string, so the request is
        // refused as for a foreign account.
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim' OR '1'='1", auth));
        (HttpStatusCode status, _) = await s.Client.SendAsync(HttpMethod.Get, "getItemFromMailBox?id=kim&mail_id=1%20OR%201=1", auth);
        // A mail id must be a number, so "1 OR 1=1" is a bad request; the login after it shows
        // that the account still works.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("1", await s.Client.LoginAsync("kim", "pw-kim"));
    }
}
