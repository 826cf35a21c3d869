/*
 * Sends templates changed by Mutate over raw sockets, then checks each status and, at the end, the
 * captured log. One Random with a fixed seed picks both template and edits, so a request number in
 * a failure message means the same request on the next run. Adding a template, an insert or
 * another draw changes that sequence.
 */
using System.Text;
using Microsoft.Extensions.Logging;

namespace Kestrin.Server.Tests;

/// <summary>A bounded, seeded fuzz of the game port: mangled requests get a 4xx (or 505 for a mangled version, or nothing when the mangling ends the connection), never a 500 or a stack trace.</summary>
public class RequestFuzzTests
{
    /// <summary>
    /// Each asks the server to close, so a reply without a Content-Length still has a clear end.
    /// </summary>
    private static readonly string[] Templates =
    [
        "GET /game/getDate HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n",
        "GET /game/login?id=kim&pw=0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n",
        "GET /game/getRanking?score=12.5 HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n",
        "GET /coupon/checkCouponNumber?couponString=SPRING HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n",
        "POST /game/uploadSavePostSecure HTTP/1.1\r\nHost: x\r\nAuthorization: Basic a2ltOnB3\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 19\r\nConnection: close\r\n\r\nid=kim&data=QUJD%3D",
        "POST /game/getRealtimeTicket HTTP/1.1\r\nHost: x\r\nContent-Type: multipart/form-data; boundary=B\r\nContent-Length: 53\r\nConnection: close\r\n\r\n--B\r\nContent-Disposition: form-data; name=\"id\"\r\n\r\nkim\r\n--B--\r\n",
        "POST /game/register HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n6\r\nid=kim\r\n0\r\n\r\n",
    ];

    /// <summary>
    /// Pieces that are awkward for a parser: broken percent escapes, invalid UTF-8, early line
    /// ends, parent-folder steps and separators.
    /// </summary>
    private static readonly string[] Inserts = ["%", "%z", "%C3", "%ED%A0%80", "\0", "\r\n", "ZZ\r\n", "\u00ff", "../", "%2e%2e/", ";", "\"", " ", "+", "=", "&", "\\"];

    private static string Mutate(Random r, string request)
    {
        // One to three edits, each applied to the result of the one before.
        int edits = 1 + r.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // The position may equal the length, so an insert can land at the very end; a cut at 0
            // leaves an empty request.
            int at = r.Next(request.Length + 1);
            switch (r.Next(5))
            {
                case 0: request = request[..at] + Inserts[r.Next(Inserts.Length)] + request[at..]; break;
                case 1: request = request[..at]; break; // cut off
                // At the very end there is no character to replace, so nothing changes. Values
                // below 256 stay one byte, as RawHttp writes Latin-1.
                case 2: if (at < request.Length) request = request[..at] + (char)r.Next(0, 256) + request[(at + 1)..]; break;
                // Puts a digit before the length: 19 becomes 019, 119 or 219, and the larger ones
                // promise bytes that never come.
                case 3: request = request.Replace("Content-Length: ", "Content-Length: " + r.Next(0, 3)); break;
                // Replaces every blank line, so a body that holds one grows too and no longer fits
                // its declared length.
                default: request = request.Replace("\r\n\r\n", "\r\nX-" + r.Next() + ": " + new string('a', r.Next(0, 300)) + "\r\n\r\n"); break;
            }
        }
        return request;
    }

    [Fact]
    public async Task Three_hundred_mangled_requests_get_no_server_fault()
    {
        CapturingLogger.Provider log = new();
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ConfigureLogging = l => l.AddProvider(log));
        await s.Client.NewAccountAsync("kim");
        Random r = new(23);
        Dictionary<int, int> statuses = [];
        for (int i = 0; i < 300; i++)
        {
            string request = Mutate(r, Templates[r.Next(Templates.Length)]);
            // A request cut off leaves the server waiting for the rest: after a moment the client closes its side.
            (int status, string reply) = await RawHttp.SendExpectingReplyAsync(s.Host.RootAddress, request, TimeSpan.FromMilliseconds(200));
            // Status 0 stands for a reply without an HTTP/1.1 status line, such as a closed
            // connection, and passes the check below.
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            // 505 is HTTP's own answer to a mangled version; any other 5xx is a fault of ours.
            Assert.True(status < 500 || status == 505, $"request {i} got {status}:\n{request}\n---\n{reply}");
        }
        string text = log.Text();
        // Lines of a .NET stack trace start this way.
        Assert.DoesNotContain("   at ", text);
        // Without its first letter the word matches both "Unhandled" and "unhandled".
        Assert.DoesNotContain("nhandled", text);
        // An untouched request must still be served after all the mangled ones.
        Assert.Equal(200, (await RawHttp.GetAsync(s.Host.RootAddress, "/game/getDate")).Status);
        Console.WriteLine("request fuzz statuses: " + string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")));
    }
}
