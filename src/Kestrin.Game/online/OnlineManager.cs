using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Resources;
using Kestrin.Engine.Timing;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// The game's client of the game server: accounts, cloud backup, scores and rankings, the ranker of the day, the
/// mailbox, the daily reward and the server date. Every request runs in the background; the sequence that made it
/// resumes on the frame after the reply, and hands plain values to the caller's callback. Survives scene loads; a
/// second copy destroys itself.
/// </summary>
public sealed partial class OnlineManager : Component, IOnlineInitServices, IRealtimeTicketSource
{
    /// <summary>The live instance.</summary>
    public static OnlineManager instance;

    /// <summary>The game server's certificate, pinned for its host (null when the resource is missing).</summary>
    public static X509Certificate2 myCertFile;

    /// <summary>Attachment kinds a mail can grant (the mailbox popup's list).</summary>
    public static readonly string[] attachmentsID = { "money", "cristal", "hero", "boss" };

    /// <summary>The scene object whose component receives the ranker of the day.</summary>
    public const string RankerPopupName = "RankerPopup";

    /// <summary>The message term for a request the server never answered (no route, refused, timed out, unreadable reply).</summary>
    public const string RequestFailedTerm = "requestFailed";

    /// <summary>The message term for a register refused because of too many attempts (reply "2").</summary>
    public const string TooManyAttemptsTerm = "tooManyAttempts";

    /// <summary>The message term for an id the server's policy refuses (register reply "3").</summary>
    public const string IdNotAllowedTerm = "idNotAllowed";

    private static readonly JsonSerializerOptions TextForm = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Server addresses and the time-out, handed in by whoever makes the client; none: no server (requests fail).</summary>
    public OnlineSettings settings;

    /// <summary>The game server's base address, ending in "/".</summary>
    public string serverAddress;

    /// <summary>Resource path of the game server's certificate: "Certificate/" and the server's host name.</summary>
    public string certificatePath;

    /// <summary>True when the system language is Korean; set again whenever a mailbox or daily reward reply arrives.</summary>
    public bool isKorean;

    private GameHttpTransport _transport;
    private int _underWay;

    internal GameHttpTransport Transport => _transport;

    /// <summary>Number of requests sent and not yet answered.</summary>
    public int requestsUnderWay => _underWay;

    /// <summary>The sequence the last operation started (null when it sent nothing).</summary>
    public Coroutine lastSequence { get; private set; }

    protected override void Awake()
    {
        settings ??= new OnlineSettings();
        certificatePath = CertificatePathOf(settings);
        // The certificate is read before the duplicate check, as every copy of the component does when created.
        var pinned = LoadCertificate(certificatePath);
        if (instance != null && instance != this && IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Runtime.Scenes.DontDestroyOnLoad(gameObject);
        isKorean = IsSystemKorean();
        Use(settings, pinned);
    }

    /// <summary>
    /// Switches to other settings (for example the embedded server's address once the host has started it): the
    /// base address, the pinned certificate and the time-out. Requests under way finish on the old connection.
    /// </summary>
    public void ApplySettings(OnlineSettings newSettings)
    {
        settings = newSettings ?? throw new ArgumentNullException(nameof(newSettings));
        certificatePath = CertificatePathOf(settings);
        Use(settings, LoadCertificate(certificatePath));
    }

    private static string CertificatePathOf(OnlineSettings s) => "Certificate/" + s.EffectiveCertificateHost;

    private void Use(OnlineSettings s, X509Certificate2 pinned)
    {
        serverAddress = OnlineSettings.NormalizeBase(s.ServerAddress);
        myCertFile = pinned;
        var old = _transport;
        _transport = new GameHttpTransport(s.RequestTimeout, pinned);
        // Requests already sent hold the old pool; it closes once they are done.
        if (old != null) DisposeWhenIdle(old);
        if (s.UsesEmbeddedServer) Runtime.Log.LogWarning("No game server address is set; online requests fail until the host fills it.");
    }

    private static void DisposeWhenIdle(GameHttpTransport transport) =>
        _ = Task.Delay(transport.Timeout + TimeSpan.FromSeconds(1)).ContinueWith(_ => transport.Dispose(), TaskScheduler.Default);

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        _transport?.Dispose();
        _transport = null;
    }

    private X509Certificate2 LoadCertificate(string path)
    {
        if (path.EndsWith('/')) return null;
        // A certificate pins an HTTPS server; plain HTTP (allowed only to this machine) has none to look for.
        if (settings != null && OnlineSettings.NormalizeBase(settings.ServerAddress).StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return null;
        var asset = Runtime.Resources.Load<TextAsset>(path);
        if (asset == null) return null;
        try
        {
            var text = asset.text ?? "";
            return text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)
                ? X509Certificate2.CreateFromPem(text)
                : X509CertificateLoader.LoadCertificate(asset.bytes);
        }
        catch (CryptographicException e)
        {
            Runtime.Log.LogError($"Certificate '{path}' is unreadable ({e.Message}); only the platform's validation applies.");
            return null;
        }
    }

    private bool IsSystemKorean() => Runtime.Platform.systemLanguage == "Korean";

    private static MainSave Data => SaveManager.PlayerData;

    private static bool IsLoggedIn => !string.IsNullOrEmpty(OnlineId);

    private static string OnlineId => Data == null ? null : (string)Data.onlineId;

    // ---------- utilities ----------

    /// <summary>SHA-256 of the ASCII bytes of the text as 64 lower-case hexadecimal digits (a character outside ASCII counts as "?").</summary>
    public static string SHA256Hash(string data)
    {
        var digest = SHA256.HashData(Encoding.ASCII.GetBytes(data ?? ""));
        var sb = new StringBuilder(64);
        foreach (var b in digest) sb.AppendFormat(CultureInfo.InvariantCulture, "{0:x2}", b);
        return sb.ToString();
    }

    /// <summary>Standard Base64 of the UTF-8 bytes of the text.</summary>
    public static string EncodeBase64(string originStr) => KestrinClient.EncodeBase64(originStr);

    /// <summary>The text whose UTF-8 bytes the Base64 text holds.</summary>
    public static string DecodeBase64(string originStr) => Encoding.UTF8.GetString(Convert.FromBase64String(originStr ?? ""));

    /// <summary>Without its first and last character when it contains a double quote anywhere; unchanged otherwise.</summary>
    public static string RemoveDoubleQuote(string str) => KestrinClient.RemoveDoubleQuote(str);

    /// <summary>Of a "Korean|English" text, the part for the player's language; a text without "|" unchanged.</summary>
    public string GetProperString(string str)
    {
        if (str == null) return null;
        int bar = str.IndexOf('|');
        if (bar < 0) return str;
        return isKorean ? str.Substring(0, bar) : str.Substring(bar + 1);
    }

    /// <summary>The integer part of a non-negative number in decimal digits, digit by digit in floating-point arithmetic.</summary>
    public static string GetDoubleString(double input)
    {
        if (double.IsNaN(input) || input < 0) input = 0;
        // Infinity would never drop below 10.
        if (double.IsPositiveInfinity(input)) input = double.MaxValue;
        Span<char> digits = stackalloc char[320];
        int start = digits.Length;
        while (input >= 10)
        {
            digits[--start] = (char)('0' + (int)Math.Truncate(input % 10));
            input /= 10;
        }
        digits[--start] = (char)('0' + (int)Math.Truncate(input));
        return new string(digits[start..]);
    }

    /// <summary>Exchanges two rows of a table of texts, element by element.</summary>
    public static void Swap(string[,] targA, int firstDimensionTargetIndex, int firstDimensionDestIndex)
    {
        for (int j = 0; j < targA.GetLength(1); j++)
            (targA[firstDimensionTargetIndex, j], targA[firstDimensionDestIndex, j]) = (targA[firstDimensionDestIndex, j], targA[firstDimensionTargetIndex, j]);
    }

    /// <summary>The rank with its suffix: " st", " nd", " rd" when the zero-based position mod 100 is 0, 1 or 2, " th" otherwise.</summary>
    public static string RankText(int index)
    {
        var suffix = (index % 100) switch { 0 => " st", 1 => " nd", 2 => " rd", _ => " th" };
        return (index + 1).ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A value as it goes into an address or a form body: percent-encoded UTF-8.</summary>
    public static string E(string value) => Uri.EscapeDataString(value ?? "");

    /// <summary>The credential the account requests carry: Basic, id and stored password digest.</summary>
    public static AuthenticationHeaderValue Credential(string id, string passwordHash) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes((id ?? "") + ":" + (passwordHash ?? ""))));

    private static AuthenticationHeaderValue AccountCredential() => Credential(OnlineId, Data == null ? null : (string)Data.onlinePw);

    // The reader's text form of a JSON value: a string comes with its quotes.
    private static string TextOf(JsonNode node) => node == null ? "null" : node.ToJsonString(TextForm);

    // ---------- requests ----------

    /// <summary>Sends one request to the game server (the path after the base address).</summary>
    public FakeWWW Request(string path, bool isPost = false, string postData = null, AuthenticationHeaderValue credential = null) =>
        RequestAddress(serverAddress + path, isPost, postData, credential);

    /// <summary>Sends one request to a whole address (the coupon server's, for one), counted in <see cref="requestsUnderWay"/>.</summary>
    public FakeWWW RequestAddress(string address, bool isPost = false, string postData = null, AuthenticationHeaderValue credential = null) =>
        Track(new FakeWWW(this, address, isPost, postData, credential));

    private FakeWWW Track(FakeWWW www)
    {
        if (!www.isDone)
        {
            _underWay++;
            StartCoroutine(Untrack(www));
        }
        return www;
    }

    private IEnumerator Untrack(FakeWWW www)
    {
        yield return new WaitUntil(() => www.isDone);
        _underWay--;
    }

    private Coroutine Run(IEnumerator sequence) => lastSequence = StartCoroutine(sequence);

    // ---------- the save manager's online start-up ----------

    /// <summary>Asks for the ranker of the day and hands it to the ranker popup's buff.</summary>
    public void RequestRanker()
    {
        GetRankerLevel((id, level) =>
        {
            var ranker = Runtime.Scenes.Find(RankerPopupName)?.GetComponent<RankerBuffScript>();
            if (ranker != null) ranker.GetRankerCallback(id, level);
            else Runtime.Log.LogWarning($"Ranker of the day {id} (level {level}) arrived with no \"{RankerPopupName}\" in the scene.");
        });
    }

    /// <summary>Asks for the server date ("getDate"); the reply text, or null when the request failed.</summary>
    public IEnumerator RequestServerDate(Action<string> onReply)
    {
        var www = Request("getDate");
        yield return www;
        onReply(www.error == null ? www.text : null);
    }

    /// <summary>A new server day began while logged in: the daily reward opens by itself when a campaign runs.</summary>
    public void OpenDailyRewardPopup() => OpenDailyRewardIfRunning(newDay: true);

    /// <summary>
    /// Asks for the campaign first and opens the daily reward popup with it only when one runs, so nobody is greeted by
    /// an empty panel; a new day's campaign also shows the badge until it has been seen.
    /// </summary>
    public void OpenDailyRewardIfRunning(bool newDay)
    {
        GetDailyReward(values =>
        {
            if (newDay)
            {
                dailyRewardWaiting = true;
                RewardBadges.instance?.Refresh();
            }
            var popups = PopupManager.instance;
            // The popup shows the reply it is handed instead of asking again.
            if (popups != null && IsAlive(popups)) popups.Popup(objectIndex.dailyrewardPopup, values, true);
            else Runtime.Log.LogWarning("Daily reward popup requested with no popup manager in the scene.");
        }, () => Runtime.Log.Log("No daily reward campaign runs: the popup stays closed."));
    }

    /// <summary>
    /// Watches a sequence this client started: when it ends (or was never started) and <paramref name="answered"/> is
    /// still false, <paramref name="onNoAnswer"/> runs. Screens use it to tell the player that a request failed,
    /// since a failed request ends its sequence without any callback.
    /// </summary>
    public void WatchForNoAnswer(Coroutine sequence, Func<bool> answered, Action onNoAnswer)
    {
        if (sequence == null || !sequence.IsRunning)
        {
            if (!answered()) onNoAnswer?.Invoke();
            return;
        }
        StartCoroutine(WatchSequence(sequence, answered, onNoAnswer));
    }

    private static IEnumerator WatchSequence(Coroutine sequence, Func<bool> answered, Action onNoAnswer)
    {
        while (sequence.IsRunning) yield return null;
        if (!answered()) onNoAnswer?.Invoke();
    }

    /// <summary>Opens the message popup with a term.</summary>
    public void ShowMessageTerm(string term) => ShowMessage(term);

    /// <summary>Opens the message popup with the term of a request that got no answer.</summary>
    public void ShowRequestFailed() => ShowMessage(RequestFailedTerm);

    /// <summary>Opens the message popup with its arguments (a term, then an action word).</summary>
    private void ShowMessage(params string[] args)
    {
        var popups = PopupManager.instance;
        if (popups != null && IsAlive(popups)) popups.Popup(objectIndex.messagePopup, args, true);
        else Runtime.Log.LogWarning("Message: " + string.Join(" ", args));
    }
}
