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
public sealed class OnlineManager : Component, IOnlineInitServices, IRealtimeTicketSource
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
    public static string EncodeBase64(string originStr) => Convert.ToBase64String(Encoding.UTF8.GetBytes(originStr ?? ""));

    /// <summary>The text whose UTF-8 bytes the Base64 text holds.</summary>
    public static string DecodeBase64(string originStr) => Encoding.UTF8.GetString(Convert.FromBase64String(originStr ?? ""));

    /// <summary>Without its first and last character when it contains a double quote anywhere; unchanged otherwise.</summary>
    public static string RemoveDoubleQuote(string str)
    {
        if (str == null || !str.Contains('"')) return str;
        return str.Length < 2 ? "" : str.Substring(1, str.Length - 2);
    }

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

    // ---------- account ----------

    /// <summary>Logs in with the typed password; stores the id and the password's digest on success.</summary>
    public Coroutine Login(string id, string pw, Action successCallback, Action failCallback)
    {
        return Run(LoginSequence(id, SHA256Hash(pw), successCallback, failCallback));
    }

    private IEnumerator LoginSequence(string id, string hash, Action successCallback, Action failCallback)
    {
        var www = Request("login?id=" + E(id) + "&pw=" + E(hash));
        yield return www;
        if (www.error != null) yield break;
        switch (www.text)
        {
            case "1":
                StoreAccount(id, hash);
                successCallback?.Invoke();
                break;
            case "-1":
            case "2":
                ShowLoginFailed();
                failCallback?.Invoke();
                break;
        }
    }

    private static void StoreAccount(string id, string hash)
    {
        if (Data == null) return;
        Data.onlineId = id;
        Data.onlinePw = hash;
        SaveManager.SaveData();
    }

    private void ShowLoginFailed()
    {
        // The game's message box has no "AlertContent": there the refusal opens it the ordinary way, so it is seen.
        var popups = PopupManager.instance;
        if (Runtime.Scenes.Find("AlertContent") == null && popups != null && IsAlive(popups))
        {
            ShowMessage("loginFailed");
            return;
        }
        var popup = Runtime.Scenes.Find("MessagePopup");
        if (popup != null) popup.transform.LocalScale = new Vector3(1, 1, 0);
        var content = Runtime.Scenes.Find("AlertContent");
        var localize = content?.GetComponent<Localize>();
        if (localize != null) localize.SetTerm("loginFailed");
        else Runtime.Log.LogWarning("Message: loginFailed");
    }

    /// <summary>Registers an id with the typed password; logs in with it on success.</summary>
    public Coroutine Register(string id, string pw, Action successCallback, Action failCallback)
    {
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(pw)) return null;
        if (Runtime.Platform.internetReachability == NetworkReachability.NotReachable) ShowMessage("InternetRequired");
        return Run(RegisterSequence(id, SHA256Hash(pw), successCallback, failCallback));
    }

    private IEnumerator RegisterSequence(string id, string hash, Action successCallback, Action failCallback)
    {
        var www = Request("register?id=" + E(id) + "&pw=" + E(hash));
        yield return www;
        if (www.error != null) yield break;
        switch (www.text)
        {
            case "1":
                StoreAccount(id, hash);
                successCallback?.Invoke();
                break;
            case "-1":
                ShowMessage("idAlreadyExists");
                failCallback?.Invoke();
                break;
            case "3":
                ShowMessage(IdNotAllowedTerm);
                failCallback?.Invoke();
                break;
            case "2":
                ShowMessage(TooManyAttemptsTerm);
                failCallback?.Invoke();
                break;
        }
    }

    /// <summary>Forgets the account: clears the id and the password digest and saves.</summary>
    public void Logout()
    {
        if (Data == null) return;
        Data.onlineId = "";
        Data.onlinePw = "";
        SaveManager.SaveData();
    }

    // ---------- cloud backup ----------

    /// <summary>Uploads the whole save record as the account's backup.</summary>
    public Coroutine SaveCloudBackup(string identifier, Action callbackFunc, Action errCallback)
    {
        var packed = Data == null ? null : ClassPackager.ClassToStringOrNull(Data);
        if (packed == null)
        {
            Runtime.Log.LogError("Cloud backup: the save record could not be packed.");
            errCallback?.Invoke();
            return null;
        }
        return SetCloudBackup(EncodeBase64(packed), callbackFunc, errCallback);
    }

    /// <summary>Uploads a ready backup text.</summary>
    public Coroutine SetCloudBackup(string saveString, Action callbackFunc, Action errCallbackFunc)
    {
        return Run(UploadSequence(saveString, callbackFunc, errCallbackFunc));
    }

    private IEnumerator UploadSequence(string saveString, Action callbackFunc, Action errCallback)
    {
        var www = Request("uploadSavePostSecure", true, "id=" + E(OnlineId) + "&data=" + E(saveString), AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "1") callbackFunc?.Invoke();
        else errCallback?.Invoke();
    }

    /// <summary>Downloads the backup; without a callback it restores it into the save record.</summary>
    public Coroutine LoadCloudBackup(string identifier, Action<string, string> callbackFuncOrNull, Action errCallback)
    {
        var callback = callbackFuncOrNull ?? ((key, data) => RestoreOrFail(key, data, errCallback));
        return Run(DownloadSequence(identifier, callback, errCallback));
    }

    /// <summary>Downloads the backup text.</summary>
    public Coroutine GetCloudBackup(string identifier, Action<string, string> callbackFunc, Action errCallbackFunc)
    {
        return Run(DownloadSequence(identifier, callbackFunc, errCallbackFunc));
    }

    private IEnumerator DownloadSequence(string identifier, Action<string, string> callbackFunc, Action errCallback)
    {
        var www = Request("getSave?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        var reply = www.text;
        if (reply == "-1" || reply.Length == 0)
        {
            errCallback?.Invoke();
            yield break;
        }
        _backupUploadedAt = www.lastModified;
        callbackFunc?.Invoke(identifier, reply);
    }

    /// <summary>
    /// Restores a downloaded backup: when it differs from the record on this device the player chooses which to
    /// keep, and the other is kept as a file beside the save; the kept cloud record is saved and the scene restarts.
    /// </summary>
    public void LoadCloudBackupCallBack(string identifier, string data) => RestoreOrFail(identifier, data, null);

    /// <summary>Backups downloaded whole so far (restored, or put to the player's choice).</summary>
    public int backupsReceived { get; private set; }

    // When the server says the last downloaded backup was uploaded.
    private DateTimeOffset? _backupUploadedAt;

    private void RestoreOrFail(string identifier, string data, Action errCallback)
    {
        MainSave restored = null;
        try
        {
            restored = ClassPackager.GetClassFromStringOrNull<MainSave>(DecodeBase64(data));
        }
        catch (Exception e) when (e is FormatException or ClassPackagerException or ArgumentException)
        {
            Runtime.Log.LogError($"Cloud backup unreadable: {e.Message}");
        }
        // A backup that does not read back must not replace the player's record.
        if (restored == null)
        {
            errCallback?.Invoke();
            return;
        }
        backupsReceived++;
        var local = SaveManager.PlayerData;
        restored.Init();
        if (local == null || !CloudRecords.Differ(local, restored))
        {
            Restore(restored);
            return;
        }
        var uploaded = _backupUploadedAt;
        var choice = CloudChoicePopup.InScene();
        if (choice == null)
        {
            // Nobody to ask: the cloud record is what a login restores, and this device's progress stays on the disk.
            SaveManager.KeepBeside(local, "local");
            Restore(restored);
            return;
        }
        choice.Ask(local, SaveManager.LastSavedAt, restored, uploaded, keepCloud =>
        {
            if (!IsAlive(this)) return;
            if (keepCloud)
            {
                SaveManager.KeepBeside(local, "local");
                Restore(restored);
            }
            else
            {
                SaveManager.KeepBeside(restored, "cloud");
                ShowMessage("CloudKeptLocal");
            }
        });
    }

    private void Restore(MainSave restored)
    {
        SaveManager.PlayerData = restored;
        restored.rollBack = false;
        SaveManager.SaveData();
        var popups = PopupManager.instance;
        if (popups != null && IsAlive(popups)) popups.HidePopupAll();
        ShowMessage("LoadCloudSuccess", "restartScene");
    }

    // ---------- scores and rankings ----------

    /// <summary>Posts the best score and reads the rankings; false without any request when not logged in.</summary>
    public bool PostScoreAndGetRanking(Action<string[], string[], string, string> callbackFunc)
    {
        if (!IsLoggedIn) return false;
        if (Data.isSaveUpdate)
        {
            // The daily automatic backup: once per new server day.
            SaveCloudBackup("SaveManager.PlayerData", null, null);
            Data.isSaveUpdate = false;
            // Kept on the device at once, so a restart the same day does not upload again.
            SaveManager.SaveData();
        }
        Run(RankingSequence(callbackFunc));
        return true;
    }

    private IEnumerator RankingSequence(Action<string[], string[], string, string> callbackFunc)
    {
        string myRank = "", myScore = "";
        string[] ids = { "" }, scores = { "" };
        double best = Data.realHighscore;
        string digits = GetDoubleString(best);
        string id = OnlineId;

        var www = Request("postScoreSecure?id=" + E(id) + "&score=" + E(digits), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        www = Request("postTopScoreSecure?id=" + E(id) + "&score=" + E(digits) + "&level=" + E(((int)Data.swordLevel).ToString(CultureInfo.InvariantCulture)), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;

        yield return PostRunRecording(id);

        www = Request("getTopRanking?id=" + E(id));
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "99")
        {
            callbackFunc?.Invoke(ids, scores, myRank, myScore);
            yield break;
        }
        try
        {
            var list = JsonNode.Parse(www.text)!.AsArray();
            ids = new string[list.Count];
            scores = new string[list.Count];
            var unverified = new bool[list.Count];
            myScore = ToStringWithUnit.GetValueWithUnit2(best);
            for (int i = 0; i < list.Count; i++)
            {
                ids[i] = StripEnds(TextOf(list[i]!["id"]));
                scores[i] = StripEnds(TextOf(list[i]!["score"]));
                // A server that marks unverified bests says so per row; one that does not, says nothing.
                unverified[i] = list[i]!["verified"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.False;
                if (ids[i] == id) myRank = RankText(i);
            }
            rankingPopupScript.rankingUnverified = unverified;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException)
        {
            NotExpected("getTopRanking", e);
            yield break;
        }

        if (myRank.Length == 0)
        {
            www = Request("getRanking?score=" + E(best.ToString("G15", CultureInfo.InvariantCulture)));
            yield return www;
            if (www.error != null) yield break;
            myRank = www.text + "%";
        }
        callbackFunc?.Invoke(ids, scores, myRank, myScore);
    }

    /// <summary>
    /// Asks the server for a run ticket for a state (Base64 of its bytes); <paramref name="done"/> gets the ticket's text.
    /// Nothing when not logged in or without a network: the run is then recorded offline.
    /// </summary>
    public void RequestRunTicket(string state, Action<string> done)
    {
        if (!IsLoggedIn || Runtime.Platform.internetReachability == NetworkReachability.NotReachable) return;
        StartCoroutine(RunTicketSequence(state, done));
    }

    private IEnumerator RunTicketSequence(string state, Action<string> done)
    {
        var www = Request("getRunTicket?id=" + E(OnlineId) + "&state=" + E(state), credential: AccountCredential());
        yield return www;
        if (www.error == null && www.text != "-1") done(www.text);
    }

    /// <summary>Downloads a player's best run for watching; <paramref name="done"/> gets the reply ("-1" when there is none) or null on failure.</summary>
    public void GetRunRecording(string userId, Action<string> done) => StartCoroutine(RunRecordingSequence(userId, done));

    private IEnumerator RunRecordingSequence(string userId, Action<string> done)
    {
        var www = Request("getRunRecording?user=" + E(userId));
        yield return www;
        if (www.error != null)
        {
            ShowMessage(RequestFailedTerm);
            yield break;
        }
        done(www.text);
    }

    /// <summary>Posts the kept recording of the best run beside the best score; the data folder drops it once the server has it.</summary>
    private IEnumerator PostRunRecording(string id)
    {
        var store = Kestrin.Game.Field.RunRecorder.instance?.store;
        var kept = store?.ReadKept();
        if (kept == null || kept.accountId != id) yield break;
        var www = Request("postRunRecording", isPost: true, postData: "id=" + E(id) + "&recording=" + E(kept.ToText()), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        // "1": verified and kept; "0 reason": refused for good. Either way the server has decided on it.
        if (www.text == "1" || www.text.StartsWith("0", StringComparison.Ordinal)) store.Forget(kept);
        if (www.text != "1") Runtime.Log.Log($"The best run's recording was not accepted: {www.text}");
    }

    private static string StripEnds(string s) => s.Length < 2 ? "" : s.Substring(1, s.Length - 2);

    private void NotExpected(string request, Exception e) =>
        Runtime.Log.LogWarning($"Reply to {request} is not of the expected form ({e.GetType().Name}: {e.Message}).");

    /// <summary>Asks for the ranker of the day; the callback gets its id and sword level.</summary>
    public Coroutine GetRankerLevel(Action<string, int> callbackFunc)
    {
        return Run(RankerSequence(callbackFunc));
    }

    private IEnumerator RankerSequence(Action<string, int> callbackFunc)
    {
        var www = Request("getRankerData");
        yield return www;
        if (www.error != null || www.text == "99" || www.text.Length == 0) yield break;
        string rankerId;
        int level;
        try
        {
            var o = JsonNode.Parse(www.text)!.AsObject();
            if (!o.ContainsKey("id")) yield break;
            rankerId = RemoveDoubleQuote(TextOf(o["id"]));
            level = int.Parse(RemoveDoubleQuote(TextOf(o["level"])), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            NotExpected("getRankerData", e);
            yield break;
        }
        callbackFunc?.Invoke(rankerId, level);
    }

    // ---------- mailbox ----------

    /// <summary>Reads the player's mails, notices and events first; false without any request when not logged in.</summary>
    public bool GetMyMailBox(Action<string[,]> callbackFunc)
    {
        if (!IsLoggedIn) return false;
        Run(MailBoxSequence(callbackFunc));
        return true;
    }

    private IEnumerator MailBoxSequence(Action<string[,]> callbackFunc)
    {
        var www = Request("getMyPostBox?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        isKorean = IsSystemKorean();
        string[,] rows;
        try
        {
            rows = ReadMails(www.text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            NotExpected("getMyPostBox", e);
            yield break;
        }
        mailsWaiting = CountRewardMails(rows);
        RewardBadges.instance?.Refresh();
        callbackFunc?.Invoke(rows);
    }

    /// <summary>Mails with an attachment to take in the last mailbox reply; −1 until one has arrived in this process.</summary>
    public int mailsWaiting = -1;

    /// <summary>A new server day began while logged in, and no daily reward reply has been shown since.</summary>
    public bool dailyRewardWaiting;

    /// <summary>The rows whose attachment is one of the four kinds a take grants (notices and events have none).</summary>
    public static int CountRewardMails(string[,] rows)
    {
        int n = 0;
        for (int i = 0; rows != null && i < rows.GetLength(0); i++)
        {
            var attachment = rows[i, 2] ?? "";
            int slash = attachment.IndexOf('/');
            if (slash > 0 && Array.IndexOf(attachmentsID, attachment[..slash]) >= 0) n++;
        }
        return n;
    }

    /// <summary>The mailbox reply as rows of title, contents, attachment, "~yyyy.mm.dd", mail id, notices and events first.</summary>
    internal string[,] ReadMails(string reply)
    {
        // No connection gives the empty reply, and the list arrives empty.
        JsonArray list = reply == "99" || reply.Length == 0 ? new JsonArray() : JsonNode.Parse(reply)!.AsArray();
        var rows = new string[list.Count, 5];
        for (int i = 0; i < list.Count; i++)
        {
            var text = TextOf(list[i]!["content"] ?? throw new InvalidOperationException("a mail without content")).Replace("\\\"", "\"");
            var mail = JsonNode.Parse(RemoveDoubleQuote(text))!.AsObject();
            // A mail without its id or attachment could neither be shown nor claimed rightly.
            if (mail["mail_id"] == null || mail["attachments"] == null || mail["title"] == null) throw new InvalidOperationException("a mail without its fields");
            rows[i, 0] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(mail["title"]))));
            rows[i, 1] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(mail["contents"]))));
            rows[i, 2] = GetProperString(RemoveDoubleQuote(TextOf(mail["attachments"])));
            rows[i, 3] = "~" + DottedDate(RemoveDoubleQuote(TextOf(mail["duration"])));
            rows[i, 4] = RemoveDoubleQuote(TextOf(mail["mail_id"]));
        }
        return OrderMails(rows, Runtime.Platform.platform == RuntimePlatform.IPhonePlayer);
    }

    private static string DottedDate(string yyyymmdd)
    {
        if (yyyymmdd.Length < 6) return yyyymmdd;
        return yyyymmdd.Substring(0, 4) + "." + yyyymmdd.Substring(4, 2) + "." + yyyymmdd.Substring(6);
    }

    private static bool IsNotice(string title) => title.Contains("[공지]") || title.Contains("[Notice]");

    private static bool IsEvent(string title) => title.Contains("[이벤트]") || title.Contains("[Event]");

    /// <summary>Brings notices, then events, to the front in two walks; on iOS such rows are removed instead.</summary>
    internal static string[,] OrderMails(string[,] rows, bool isIos)
    {
        int n = rows.GetLength(0);
        if (isIos)
        {
            var kept = new List<int>(n);
            for (int i = 0; i < n; i++)
                if (!IsNotice(rows[i, 0] ?? "") && !IsEvent(rows[i, 0] ?? "")) kept.Add(i);
            var result = new string[kept.Count, 5];
            for (int r = 0; r < kept.Count; r++)
                for (int j = 0; j < 5; j++) result[r, j] = rows[kept[r], j];
            return result;
        }
        int front = 0;
        for (int i = 0; i < n; i++)
            if (IsNotice(rows[i, 0] ?? "")) Swap(rows, i, front++);
        for (int i = 0; i < n; i++)
            if (IsEvent(rows[i, 0] ?? "")) Swap(rows, i, front++);
        return rows;
    }

    /// <summary>Claims the attachment of one mail; the callback gets its kind and amount.</summary>
    public Coroutine TakeMyMail(string mailId, string attachments, Action<string, string> callbackFunc)
    {
        attachments ??= "";
        bool known = false;
        foreach (var kind in attachmentsID)
            if (attachments.Contains(kind, StringComparison.Ordinal)) { known = true; break; }
        if (!known)
        {
            ReloadMailBox();
            ShowMessage("cannotReceive");
            return null;
        }
        return Run(TakeMailSequence(mailId, attachments, callbackFunc));
    }

    private IEnumerator TakeMailSequence(string mailId, string attachments, Action<string, string> callbackFunc)
    {
        var www = Request("getItemFromMailBox?id=" + E(OnlineId) + "&mail_id=" + E(mailId), credential: AccountCredential());
        yield return www;
        if (www.error != null || www.text != "1") yield break;
        int slash = attachments.IndexOf('/');
        if (slash >= 0) callbackFunc?.Invoke(attachments.Substring(0, slash), attachments.Substring(slash + 1));
        else callbackFunc?.Invoke("", "");
    }

    private void ReloadMailBox()
    {
        var box = Runtime.Scenes.Find("PostBoxPopup");
        var popup = box?.GetComponent<PopupObjectParent>();
        popup?.PopupStart();
    }

    // ---------- daily reward ----------

    /// <summary>Reads the daily reward state: title, due date, reached day and the seven day rewards.</summary>
    public Coroutine GetDailyReward(Action<string[]> callback, Action errCallback)
    {
        return Run(DailyRewardSequence(callback, errCallback));
    }

    private IEnumerator DailyRewardSequence(Action<string[]> callback, Action errCallback)
    {
        var www = Request("getdailyreward?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "false")
        {
            errCallback?.Invoke();
            yield break;
        }
        isKorean = IsSystemKorean();
        var values = new string[10];
        try
        {
            var o = JsonNode.Parse(www.text)!.AsObject();
            // A reply without the campaign's fields is not a campaign: nothing is shown as one.
            if (o["title"] == null || o["due"] == null || o["user_count"] == null) throw new InvalidOperationException("the campaign's fields are missing");
            values[0] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(o["title"]))));
            values[1] = RemoveDoubleQuote(TextOf(o["due"]));
            values[2] = RemoveDoubleQuote(TextOf(o["user_count"]));
            for (int d = 0; d < 7; d++) values[3 + d] = RemoveDoubleQuote(TextOf(o["r" + d.ToString(CultureInfo.InvariantCulture)]));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            NotExpected("getdailyreward", e);
            yield break;
        }
        callback?.Invoke(values);
    }

    // ---------- realtime ticket ----------

    /// <summary>Asks for the signed ticket the realtime servers want of this account; the callback always runs, with null when refused or failed.</summary>
    public void GetRealtimeTicket(string userId, Action<string> callback)
    {
        Run(TicketSequence(userId, callback));
    }

    private IEnumerator TicketSequence(string userId, Action<string> callback)
    {
        var www = Request("getRealtimeTicket", true, "id=" + E(userId), Credential(userId, Data == null ? null : (string)Data.onlinePw));
        yield return www;
        // The realtime client waits for an answer either way, so a failure is answered too.
        var ticket = www.error == null && www.text.Length > 0 && www.text != "-1" ? www.text : null;
        callback?.Invoke(ticket);
    }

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
