/*
 * Sends hand-written HTTP text to a server with a SQLite store and inspects both the reply and the
 * captured log. Each case from Requests runs against a fresh server. Raw text is needed because
 * HttpClient would not send such broken framing.
 */
using Microsoft.Extensions.Logging;

namespace Kestrin.Server.Tests;

/// <summary>Requests that break HTTP or form encoding get 400 and a plain answer, never a 500 or a stack trace in the log.</summary>
public class MalformedRequestTests
{
    private const string Boundary = "XyZ";

    /// <summary>
    /// The first string names the case and also steers the test: names containing "cut-off" or
    /// "shorter" make the client close its sending side. Renaming a case can therefore change how
    /// it is run.
    /// </summary>
    public static TheoryData<string, string> Requests() => new()
    {
        { "cut-off multipart body", Post("multipart/form-data; boundary=" + Boundary, $"--{Boundary}\r\nContent-Disposition: form-data; name=\"id\"\r\n\r\nkim\r\n--{Boundary}\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\nQUJD", declaredLength: 400) },
        { "multipart without its closing boundary", Post("multipart/form-data; boundary=" + Boundary, $"--{Boundary}\r\nContent-Disposition: form-data; name=\"id\"\r\n\r\nkim\r\n") },
        { "multipart with no boundary", Post("multipart/form-data", "id=kim") },
        { "bad chunk size", "POST /game/uploadSavePostSecure HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\nZZ\r\nid=kim\r\n0\r\n\r\n" },
        { "chunk longer than said", "POST /game/uploadSavePostSecure HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n2\r\nid=kim\r\n0\r\n\r\n" },
        { "bad percent escape in the form", Post("application/x-www-form-urlencoded", "id=kim&data=%zz%") },
        { "bad percent escape in the query", "GET /game/getRanking?score=%zz HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n" },
        { "bad percent escape in the path", "GET /game/%zzgetDate HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n" },
        { "half a UTF-8 character escaped", Post("application/x-www-form-urlencoded", "id=%C3&pw=%ED%A0%80") },
        { "form body shorter than its length", Post("application/x-www-form-urlencoded", "id=kim&data=QUJD", declaredLength: 100) },
    };

    /// <summary>
    /// The length defaults to the number of characters, which equals the number of bytes only while
    /// bodies stay ASCII. A larger declaredLength makes the server wait for bytes that never come:
    /// 400 is announced for a body that ends after "QUJD".
    /// </summary>
    private static string Post(string type, string body, int? declaredLength = null) =>
        $"POST /game/uploadSavePostSecure HTTP/1.1\r\nHost: x\r\nContent-Type: {type}\r\nContent-Length: {declaredLength ?? body.Length}\r\nConnection: close\r\n\r\n{body}";

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_malformed_request_gets_400_and_no_stack_trace(string what, string request)
    {
        CapturingLogger.Provider log = new();
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ConfigureLogging = l => l.AddProvider(log));
        // A body cut off by the client closing its side: the server cannot answer a connection that has gone, but must not fault.
        bool cutOff = what.Contains("shorter") || what.Contains("cut-off");
        (int status, string reply) = await RawHttp.SendAsync(s.Host.RootAddress, request, closeSending: cutOff);
        // Status 0 stands for no reply and is accepted only in the cut-off cases; all others must
        // get 400.
        Assert.True(status == 400 || (cutOff && status == 0), $"{what}: {reply}");
        Assert.DoesNotContain("   at ", log.Text());
        // Leaving out the first letter matches both "Unhandled" and "unhandled".
        Assert.DoesNotContain("nhandled", log.Text());
        // A normal request afterwards shows that the bad one did not take the server down.
        Assert.Equal(200, (await RawHttp.GetAsync(s.Host.RootAddress, "/game/getDate")).Status);
    }
}
