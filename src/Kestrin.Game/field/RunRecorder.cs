using System.Reflection;
using Kestrin.Engine.Objects;
using Kestrin.Game.Online;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>
/// Records every tower run of the main scene: the state of the record at the press, the run's seed (from a run ticket
/// the game server signed for this state, or a local one offline), the finger's inputs by frame and what the run
/// reached. A new best's recording is kept in the data folder until the server has it.
/// </summary>
public class RunRecorder : Component
{
    public static RunRecorder instance;

    /// <summary>Where the best run's recording is kept; the scene builder hands it over.</summary>
    public RunRecordingStore store;

    /// <summary>The recording of the run under way or just ended; null before the first press.</summary>
    public RunRecording current;

    /// <summary>The last finished run's recording.</summary>
    public RunRecording lastRun;

    /// <summary>The run being watched; while set, the field plays it and nothing is recorded.</summary>
    public RunRecording replay;

    /// <summary>The state and numbers of the dash under way (the rebirth reads them).</summary>
    public RunState lastState;
    public DashNumbers lastDash;

    private int _frame;
    private bool _recording;
    private ulong _offlineSeed;
    private RunTicket _ticket;
    private string _ticketText, _askedDigest;

    private static readonly string GameVersion =
        typeof(RunRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>True while a ticket from the server waits for the release.</summary>
    public bool HasTicket => _ticket != null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => _frame++;

    /// <summary>The state of the record that feeds a dash now.</summary>
    public static RunState StateOf(MainSave data)
    {
        var s = new RunState();
        if (data == null) return s;
        s.swordLevel = data.swordLevel;
        for (int i = 0; i < s.heroCopies.Length; i++)
            s.heroCopies[i] = data.heros != null && i < data.heros.Length ? Math.Max(0, (int)data.heros[i]) : 0;
        if (data.pets != null)
            for (int i = 0; i < data.pets.Length && i < 64; i++)
                if (data.pets[i]) s.pets |= 1UL << i;
        for (int i = 0; i < s.abilities.Length; i++) s.abilities[i] = data.GetAbilityValue(i);
        for (int i = 0; i < s.elements.Length; i++)
            s.elements[i] = data.elementRank != null && data.elementValues != null && i < data.elementRank.Length && i < data.elementValues.Length
                ? data.elementRank[i] * data.elementValues[i] : 0;
        s.egoLevel = data.egoLevel;
        s.jewelDamage = AttackSystem.JewelTotal("dmg");
        s.jewelCriticalChance = AttackSystem.JewelTotal("cc");
        s.jewelCriticalDamage = AttackSystem.JewelTotal("cd");
        s.jewelRebirth = AttackSystem.JewelTotal("re");
        s.rankerAssistance = data.rankerAssistance && RankerBuffScript.isReady;
        return s;
    }

    /// <summary>The press: a new recording starts, and a logged-in game asks the server for a ticket for this state.</summary>
    public void Pressed(float x, float y)
    {
        if (replay != null) return;
        if (current == null || !_recording)
        {
            _recording = true;
            current = new RunRecording { gameVersion = GameVersion };
            _frame = 0;
            // Drawn from the game's random source, so a headless game with a seed records the same run every time.
            _offlineSeed = (ulong)(uint)Runtime.Random.Range(int.MinValue, int.MaxValue) << 32 | (uint)Runtime.Random.Range(int.MinValue, int.MaxValue);
        }
        Add(RunInputKind.Press, x, y);
        AskForTicket(StateOf(SaveManager.PlayerData));
    }

    private void AskForTicket(RunState state)
    {
        var online = OnlineManager.instance;
        string digest = RunTicket.DigestOf(state);
        if (online == null || _askedDigest == digest || (_ticket != null && _ticket.StateDigest == digest)) return;
        _askedDigest = digest;
        online.RequestRunTicket(Convert.ToBase64String(RunRecording.StateBytes(state)), text =>
        {
            var ticket = RunTicket.Read(text);
            if (ticket == null || ticket.StateDigest != digest) return;
            _ticket = ticket;
            _ticketText = text;
        });
    }

    public void Cancelled()
    {
        if (replay == null) Add(RunInputKind.Cancel, 0, 0);
    }

    /// <summary>The state a release's dash uses: the watched run's, or the player's record's.</summary>
    public RunState StateForDash(MainSave data) => replay != null ? replay.state.Clone() : StateOf(data);

    /// <summary>
    /// The release fixes the dash: the run's seed is the ticket's when one arrived for exactly this state, else the local
    /// one (an offline run). Returns the critical draw.
    /// </summary>
    public int Released(RunState state, int chargeSteps, bool selfRelease, float x, float y)
    {
        lastState = state;
        if (replay != null) return RunRules.CriticalDraw(replay.seed);
        if (current == null) Pressed(x, y);
        Add(selfRelease ? RunInputKind.SelfRelease : RunInputKind.Release, x, y);
        var rec = current;
        rec.state = state.Clone();
        rec.chargeSteps = chargeSteps;
        rec.selfRelease = selfRelease;
        bool online = _ticket != null && _ticket.StateDigest == RunTicket.DigestOf(state) && _ticket.AccountId == (string)SaveManager.PlayerData?.onlineId;
        rec.ticket = online ? _ticketText : "";
        rec.accountId = online ? _ticket.AccountId : (string)SaveManager.PlayerData?.onlineId ?? "";
        rec.seed = online ? _ticket.Seed : _offlineSeed;
        // A ticket runs once.
        if (online) _ticket = null;
        _askedDigest = null;
        return RunRules.CriticalDraw(rec.seed);
    }

    /// <summary>The dash's numbers as the field computed them.</summary>
    public void Dashed(DashNumbers dash)
    {
        lastDash = dash;
        if (current == null || replay != null) return;
        current.barReading = dash.BarReading;
        current.criticals = dash.Criticals;
    }

    /// <summary>The run's end: its score; a new best's recording is kept until the server has it.</summary>
    public void Ended(double score, bool newBest)
    {
        if (replay != null) return;
        var rec = current;
        if (rec == null || !_recording) return;
        _recording = false;
        rec.score = score;
        rec.frames = _frame;
        lastRun = rec;
        if (newBest) store?.KeepAsync(rec);
    }

    private void Add(RunInputKind kind, float x, float y)
    {
        if (current == null || current.inputs.Count >= RunRecording.MaxInputs) return;
        current.inputs.Add(new RunInput(kind, _frame, (ushort)Math.Clamp(x, 0, ushort.MaxValue), (ushort)Math.Clamp(y, 0, ushort.MaxValue)));
    }
}
