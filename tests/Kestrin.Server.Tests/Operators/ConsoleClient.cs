using System.Net;
using System.Text.RegularExpressions;

namespace Kestrin.Server.Tests.Operators;

/// <summary>A browser's part in the console's HTTP: keeps the cookies it is given (secure ones too, as browsers do on loopback),
/// sends the form token of the page it read last, and states its origin.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient http;
    private readonly Dictionary<string, string> cookies = new(StringComparer.Ordinal);

    public ConsoleClient(Uri root)
    {
        http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = root };
        Origin = root.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The Origin header sent with forms; a test sets another site's.</summary>
    public string Origin { get; set; }

    public IReadOnlyDictionary<string, string> Cookies => cookies;

    public void SetCookie(string name, string value) => cookies[name] = value;

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    /// <summary>The form token of the page read last.</summary>
    public string LastFormToken { get; private set; }

    public async Task<(HttpStatusCode Status, string Text, string Location)> GetAsync(string path)
    {
        using HttpRequestMessage req = new(HttpMethod.Get, path);
        return await SendAsync(req);
    }

    /// <summary>Posts a form; the form token of the last page is added unless <paramref name="withToken"/> is false.</summary>
    public async Task<(HttpStatusCode Status, string Text, string Location)> PostAsync(string path, bool withToken = true, params (string Name, string Value)[] fields)
    {
        List<KeyValuePair<string, string>> form = [.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))];
        if (withToken && LastFormToken is not null) form.Add(new("form_token", LastFormToken));
        using HttpRequestMessage req = new(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        if (Origin is not null) req.Headers.Add("Origin", Origin);
        return await SendAsync(req);
    }

    /// <summary>Opens the sign-in page and signs in; the page the console then shows.</summary>
    public async Task<(HttpStatusCode Status, string Text, string Location)> SignInAsync(string name, string password)
    {
        await GetAsync("console/sign-in");
        var res = await PostAsync("console/sign-in", true, ("name", name), ("password", password));
        if (res.Status == HttpStatusCode.SeeOther) return await GetAsync(res.Location.TrimStart('/'));
        return res;
    }

    private async Task<(HttpStatusCode, string, string)> SendAsync(HttpRequestMessage req)
    {
        if (cookies.Count > 0) req.Headers.Add("Cookie", string.Join("; ", cookies.Select(c => c.Key + "=" + c.Value)));
        using HttpResponseMessage res = await http.SendAsync(req);
        if (res.Headers.TryGetValues("Set-Cookie", out IEnumerable<string> set))
            foreach (string line in set)
            {
                string pair = line.Split(';')[0];
                int eq = pair.IndexOf('=');
                string name = pair[..eq], value = pair[(eq + 1)..];
                if (value.Length == 0 || line.Contains("expires=Thu, 01 Jan 1970", StringComparison.OrdinalIgnoreCase)) cookies.Remove(name);
                else cookies[name] = value;
            }
        string text = await res.Content.ReadAsStringAsync();
        Match m = FormToken().Match(text);
        if (m.Success) LastFormToken = WebUtility.HtmlDecode(m.Groups[1].Value);
        return (res.StatusCode, text, res.Headers.Location?.OriginalString);
    }

    public void Dispose() => http.Dispose();
}
