using System.Collections;
using System.Globalization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Save;

/// <summary>
/// Owns the live save record for the whole run of the game: loads it once, saves it every 10 seconds of game time
/// (never mid-dash) and on request, and runs the once-per-process online start-up with the daily reset. Survives
/// scene loads; a second copy destroys itself.
/// </summary>
public sealed class SaveManager : Component
{
    /// <summary>The save file's name in the persistent data folder.</summary>
    public const string SaveIdentifier = "SaveManager.PlayerData";

    /// <summary>Game seconds between two automatic saves.</summary>
    public const float AutoSaveSeconds = 10f;

    /// <summary>The one instance that survives scene changes.</summary>
    public static SaveManager singletone;

    /// <summary>The live save record; every part of the game reads and writes its fields directly.</summary>
    public static MainSave PlayerData;

    /// <summary>True once the record has been loaded from the device in this process.</summary>
    public static bool isLoaded;

    /// <summary>True while this process's online start-up is still to be started.</summary>
    public static bool onlineInitOnce = true;

    /// <summary>Save file settings, handed in by the scene's builder; without them nothing is loaded or saved.</summary>
    public SaveSettings settings;

    /// <summary>The file operations of the save file; the real disk when unset (tests stand in faults).</summary>
    public SaveDisk disk;

    /// <summary>The hero's jump state; when unset or destroyed, the first loaded component implementing it (none: no jump).</summary>
    public IHeroJumpState jumpState;

    /// <summary>The online side used by the start-up; when unset, the first loaded component implementing it.</summary>
    public IOnlineInitServices onlineServices;

    /// <summary>How long quitting waits for the last save to reach the disk.</summary>
    public static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(5);

    private SaveFileStore _store;
    private SaveFileWriter _writer;
    private bool _created;
    private Coroutine _autoSave;
    private int _writeErrorsSeen;
    private bool _quitHooked;

    /// <summary>The file store in use (null before creation).</summary>
    public SaveFileStore Store => _store;

    /// <summary>The background writer saves go through (null before creation).</summary>
    public SaveFileWriter Writer => _writer;

    /// <summary>The text term saying why progress cannot be saved, or null while saving works; the notice shows it once.</summary>
    public string savingProblem { get; private set; }

    /// <summary>True once the player was shown <see cref="savingProblem"/>.</summary>
    public bool savingProblemShown;

    /// <summary>The message box arguments telling the player that the save was damaged and what was loaded instead, or null; shown once.</summary>
    public string[] damageNotice;

    /// <summary>True once the player was shown <see cref="damageNotice"/>.</summary>
    public bool damageNoticeShown;

    // Creation runs on enable rather than on wake: sequences can only start on a live component.
    protected override void OnEnable()
    {
        if (!_created)
        {
            _created = true;
            if (!Create()) return;
        }
        if (singletone == this && (_autoSave == null || !_autoSave.IsRunning)) _autoSave = StartCoroutine(AutoSaveLoop());
    }

    private bool Create()
    {
        Time.targetFrameRate = 60;
        if (singletone != null && singletone != this && IsAlive(singletone))
        {
            Destroy(gameObject);
            return false;
        }
        if (settings != null)
        {
            _store = new SaveFileStore(Runtime.Platform.persistentDataPath, settings, disk: disk);
            _writer = new SaveFileWriter(_store);
            Runtime.ApplicationQuitting += OnApplicationQuitting;
            _quitHooked = true;
        }
        else Runtime.Log.LogError("The save manager was given no save settings: progress is neither loaded nor saved.");
        Runtime.Scenes.DontDestroyOnLoad(gameObject);
        singletone = this;
        if (!isLoaded)
        {
            onlineInitOnce = true;
            LoadData();
            isLoaded = true;
        }
        return true;
    }

    protected override void OnDestroy()
    {
        if (_quitHooked) Runtime.ApplicationQuitting -= OnApplicationQuitting;
        _quitHooked = false;
        if (_writer != null && !_writer.Close(QuitFlushTimeout))
            Runtime.Log.LogError("The last save did not reach the disk in time.");
        if (singletone == this) singletone = null;
    }

    // A clean quit keeps what happened since the last automatic save (purchases included).
    private void OnApplicationQuitting()
    {
        if (singletone != this) return;
        EndReplay();
        SaveData();
        if (!_writer.Close(QuitFlushTimeout)) Runtime.Log.LogError("The last save did not reach the disk in time.");
        ReportWriteErrors();
    }

    // The player's own record while a replay plays on a stand-in.
    private static MainSave _heldRecord;

    /// <summary>True while a watched run plays on a stand-in record: the player's record is held aside and nothing is saved.</summary>
    public static bool IsReplaying => _heldRecord != null;

    /// <summary>Saves the player's record, then plays on <paramref name="standIn"/> until <see cref="EndReplay"/>.</summary>
    public static void BeginReplay(MainSave standIn)
    {
        if (IsReplaying || PlayerData == null || standIn == null) return;
        SaveData();
        _heldRecord = PlayerData;
        PlayerData = standIn;
    }

    /// <summary>Gives the player's own record back, untouched by the replay.</summary>
    public static void EndReplay()
    {
        if (!IsReplaying) return;
        PlayerData = _heldRecord;
        _heldRecord = null;
    }

    /// <summary>Raised on the game's thread each time the record is saved, right after a lasting change.</summary>
    public event Action DataSaved;

    /// <summary>
    /// Snapshots the live record and hands it to the background writer; the disk work never holds up the frame.
    /// A disk error is logged and shown to the player once, and the previous file stays.
    /// </summary>
    public static void SaveData()
    {
        var owner = singletone;
        // A replay plays on a stand-in record: nothing of it is the player's to keep.
        if (owner == null || PlayerData == null || IsReplaying) return;
        owner.WriteRecord();
        // What the record offers (badges, the guide) follows every lasting change, which always ends here.
        owner.DataSaved?.Invoke();
    }

    private void WriteRecord()
    {
        if (_writer == null) return;
        if (_store.BlockedReason != null)
        {
            NoteSavingProblem(SaveProblem.FileLocked, $"Not saved: {_store.BlockedReason}.");
            return;
        }
        // The record is read here, on the game's thread, so the writer never sees it half changed; the writer encrypts it.
        _writer.SavePlain(SaveRecordJson.SerializeToUtf8(PlayerData));
        _lastSavedAt = DateTimeOffset.Now;
    }

    protected override void Update() => ReportWriteErrors();

    // Failed writes are logged here, on the game's thread, a frame or so after the writer met them.
    private void ReportWriteErrors()
    {
        if (_writer == null) return;
        int errors = _writer.ErrorCount;
        if (errors == _writeErrorsSeen) return;
        _writeErrorsSeen = errors;
        var e = _writer.LastError;
        bool refused = _store.BlockedReason != null;
        NoteSavingProblem(SaveProblem.TermFor(e, refused), $"Saving the game failed ({e?.GetType().Name}: {e?.Message}); the previous save file is kept.");
    }

    private void NoteSavingProblem(string term, string logLine)
    {
        // One line per kind of problem: a full disk would otherwise repeat every ten seconds.
        if (savingProblem == term) return;
        savingProblem = term;
        savingProblemShown = false;
        Runtime.Log.LogError(logLine);
    }

    /// <summary>When the record on this device was last saved (handed to the writer), or null when it never was.</summary>
    public static DateTimeOffset? LastSavedAt => singletone?._lastSavedAt ?? singletone?._store?.LastStampedAt;

    private DateTimeOffset? _lastSavedAt;

    /// <summary>
    /// Keeps a record as a file of its own beside the save ("SaveManager.PlayerData.LABEL-time"), written like the
    /// save so it can be put back in its place; returns the file's path, or null when there is no data folder or
    /// the write failed (logged).
    /// </summary>
    public static string KeepBeside(MainSave record, string label)
    {
        var owner = singletone;
        if (owner?._store == null || record == null) return null;
        try
        {
            var path = owner._store.WriteBeside(label, owner._store.EncodeUtf8(SaveRecordJson.SerializeToUtf8(record)));
            owner.Runtime.Log.Log($"Kept a record beside the save as {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            owner.Runtime.Log.LogError($"Could not keep the {label} record beside the save: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads the record from the local save file (or its backup, or starts a new one) into <see cref="PlayerData"/> and repairs it.</summary>
    public static void LoadData()
    {
        var owner = singletone;
        MainSave record = null;
        if (owner?._store != null)
        {
            var result = owner._store.Load(SaveRecordJson.Deserialize<MainSave>);
            if (result.Outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.NoFile) owner.Runtime.Log.Log(result.Message);
            else owner.Runtime.Log.LogWarning(result.Message);
            if (result.BlockedReason != null) owner.savingProblem = SaveProblem.FileLocked;
            owner.damageNotice = SaveProblem.DamageNotice(result, DateTimeOffset.Now);
            owner.damageNoticeShown = false;
            record = result.Record;
        }
        PlayerData = record ?? new MainSave();
        PlayerData.Init();
    }

    /// <summary>A string array of exactly <paramref name="outputLength"/> elements: those of the input where it has them, <paramref name="blank"/> elsewhere.</summary>
    public static string[] LoadArray(string[] loadArray, int outputLength, string blank)
    {
        var result = new string[Math.Max(0, outputLength)];
        for (int j = 0; j < result.Length; j++)
            result[j] = loadArray != null && j < loadArray.Length ? loadArray[j] : blank;
        return result;
    }

    /// <summary>A new list of the array's elements in order; empty for a missing array.</summary>
    public static List<T> LoadArrayAsList<T>(T[] inputArray) => inputArray == null ? new List<T>() : new List<T>(inputArray);

    /// <summary>Starts the once-per-process online start-up: the ranker request, the server date and the daily reset.</summary>
    public void OnlineInit()
    {
        onlineInitOnce = false;
        StartCoroutine(OnlineInitSequence());
    }

    private IEnumerator AutoSaveLoop()
    {
        var wait = new WaitForSeconds(AutoSaveSeconds);
        while (true)
        {
            yield return wait;
            // A save mid-dash could stall the flight; the next pass picks it up.
            if (!IsHeroJumping()) SaveData();
        }
    }

    private bool IsHeroJumping()
    {
        // The attack system dies with its scene; the next scene's one is found again (once per pass, not per frame).
        if (jumpState == null || (jumpState is EngineObject owner && !IsAlive(owner)))
            jumpState = Runtime.Scenes.FindObjectOfType<IHeroJumpState>();
        return jumpState != null && jumpState.IsHeroJumping;
    }

    private IEnumerator OnlineInitSequence()
    {
        var services = onlineServices ?? Runtime.Scenes.FindObjectOfType<IOnlineInitServices>();
        if (services == null)
        {
            Runtime.Log.LogWarning("Online start-up skipped: no game server client in the scene.");
            yield break;
        }
        try { services.RequestRanker(); }
        catch (Exception e) { Runtime.Log.LogError($"Ranker request failed: {e.Message}"); }

        string reply = null;
        yield return services.RequestServerDate(text => reply = text);
        ApplyDailyReset(reply, services);
    }

    /// <summary>Applies the daily reset when the server date is a later day than the record's; returns whether it did.</summary>
    internal bool ApplyDailyReset(string serverDateReply, IOnlineInitServices services)
    {
        if (!int.TryParse(serverDateReply, NumberStyles.Integer, CultureInfo.InvariantCulture, out int serverDate))
        {
            Runtime.Log.LogWarning($"Server date reply '{serverDateReply}' is not a date; no daily reset.");
            return false;
        }
        var data = PlayerData;
        if (data == null || data.lastDate >= serverDate) return false;

        data.freeGacha = (short)3;
        data.rankerAssistance = true;
        data.lastDate = serverDate;
        data.isSaveUpdate = true;
        if (!string.IsNullOrEmpty(data.onlineId))
        {
            // A popup fault must not cost the player the rest of the reset.
            try { services?.OpenDailyRewardPopup(); }
            catch (Exception e) { Runtime.Log.LogError($"Opening the daily reward failed: {e.Message}"); }
        }
        if (data.bossEntranceSecond < data.bossEntranceMax) data.bossEntranceSecond = data.bossEntranceMax.Value;
        data.bossEntrancePurchaseCount = 30;
        SaveData();
        return true;
    }

    /// <summary>Forgets the process-wide state (tests start each case from a fresh process state).</summary>
    internal static void ResetProcessState()
    {
        _heldRecord = null;
        singletone = null;
        PlayerData = null;
        isLoaded = false;
        onlineInitOnce = true;
    }
}
