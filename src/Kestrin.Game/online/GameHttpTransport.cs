using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kestrin.Game.Online;

/// <summary>
/// The HTTP connection pool behind every request of the game: a time-out per request, the platform's certificate
/// validation or exactly the pinned game server certificate, and plain HTTP only to this machine.
/// </summary>
internal sealed class GameHttpTransport : IDisposable
{
    private readonly HttpClient _http;
    private readonly X509Certificate2 _pinned;

    public GameHttpTransport(TimeSpan timeout, X509Certificate2 pinnedCertificate)
    {
        Timeout = timeout;
        _pinned = pinnedCertificate;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        handler.SslOptions.RemoteCertificateValidationCallback = ValidateServerCertificate;
        // Our own token bounds each request (sending and reading the whole reply); the client's would only add a second clock.
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>How long one request may take, from sending to the last byte of the reply.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>Accepts the platform's verdict, or a certificate identical to the pinned one.</summary>
    internal bool ValidateServerCertificate(object sender, X509Certificate certificate, X509Chain chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (_pinned == null || certificate == null) return false;
        return certificate.GetRawCertData().AsSpan().SequenceEqual(_pinned.RawData);
    }

    /// <summary>Sends one request and reads the whole reply body; throws on any failure, a refused address or an error status.</summary>
    public async Task<GameHttpReply> SendAsync(Uri address, bool isPost, string postData, AuthenticationHeaderValue credential)
    {
        CheckAddress(address);
        using var cts = new CancellationTokenSource(Timeout);
        using var request = new HttpRequestMessage(isPost ? HttpMethod.Post : HttpMethod.Get, address);
        if (credential != null) request.Headers.Authorization = credential;
        if (isPost)
        {
            var bytes = Encoding.ASCII.GetBytes(postData ?? "");
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            content.Headers.ContentLength = bytes.Length;
            request.Content = content;
        }
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new GameHttpReply(text, response.Content.Headers.LastModified);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException($"no complete reply within {Timeout.TotalSeconds:0.###} s");
        }
    }

    /// <summary>Only http and https; plain http only to a loopback address, where nothing crosses a network.</summary>
    internal static void CheckAddress(Uri address)
    {
        if (address.Scheme == Uri.UriSchemeHttps) return;
        if (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)) return;
        throw new HttpRequestException(address.Scheme == Uri.UriSchemeHttp
            ? $"plain HTTP to '{address.Host}' refused: only https leaves this machine"
            : $"scheme '{address.Scheme}' refused");
    }

    private static bool IsLoopback(Uri address)
    {
        if (address.IsLoopback) return true;
        return IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    public void Dispose() => _http.Dispose();
}
