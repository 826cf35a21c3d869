using System.Text.Json.Nodes;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>
/// Plays a recorded run in the field for watching: the player's record is held aside and the run plays on a stand-in
/// built from the recording's state, with its seed and its finger, so it climbs as it did. A banner names the player,
/// counts the score up, sets the speed (×1, ×2, ×4) and closes; closing gives the record back and reloads the field.
/// </summary>
public class RunReplay : Component
{
    public static RunReplay instance;

    /// <summary>Frames of the field at rest before the watched press.</summary>
    public const int LeadInFrames = 30;

    public static readonly int[] Speeds = { 1, 2, 4 };

    public GameObject banner;
    public Text playerText, scoreText;

    /// <summary>The speed buttons' captions, in the order of <see cref="Speeds"/>; the chosen one is gold.</summary>
    public Text[] speedTexts;
    public Color chosenSpeedColour = Color.FromHex("#FFD04A"), otherSpeedColour = Color.FromHex("#FFF4D6");

    /// <summary>The speed buttons' plates: the chosen one shows <see cref="chosenSpeedPlate"/>.</summary>
    public Image[] speedPlates;
    public Sprite chosenSpeedPlate, otherSpeedPlate;

    /// <summary>The run being watched, and whose it is.</summary>
    public RunRecording playing;
    public string playerId = "";

    public bool isPlaying, hasEnded;
    public int speed = 1;

    private int _frame;
    private bool _pressed, _released;
    private double _shownScore = double.NaN;

    protected override void Awake()
    {
        instance = this;
        banner?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        // A scene torn down mid-replay still gives the record back.
        if (isPlaying) Stop();
    }

    /// <summary>Downloads a player's best run from the game server and plays it; a message when there is none.</summary>
    public void Watch(string userId)
    {
        var online = OnlineManager.instance;
        if (online == null || string.IsNullOrEmpty(userId)) return;
        online.GetRunRecording(userId, text =>
        {
            var rec = Read(text);
            if (rec == null) online.ShowMessageTerm("ReplayNotFound");
            else Play(rec, userId);
        });
    }

    /// <summary>"Watch my best run": the server's copy when logged in, else the one kept in the data folder.</summary>
    public void WatchMine()
    {
        string id = SaveManager.PlayerData?.onlineId.Value ?? "";
        var kept = RunRecorder.instance?.store?.ReadKept();
        if (kept != null || string.IsNullOrEmpty(id))
        {
            if (kept != null) Play(kept, string.IsNullOrEmpty(id) ? "" : id);
            else OnlineManager.instance?.ShowMessageTerm("ReplayNotFound");
            return;
        }
        Watch(id);
    }

    /// <summary>The recording in a getRunRecording reply; null for "-1" or anything unreadable.</summary>
    public static RunRecording Read(string reply)
    {
        if (string.IsNullOrEmpty(reply) || reply == "-1") return null;
        try
        {
            var text = (string)JsonNode.Parse(reply)?["recording"];
            return text == null ? null : RunRecording.FromText(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Starts watching <paramref name="rec"/> in this field (before its dash).</summary>
    public void Play(RunRecording rec, string who)
    {
        var attack = AttackSystem.instance;
        var recorder = RunRecorder.instance;
        if (rec == null || isPlaying || attack == null || recorder == null || attack.isJumped) return;
        PopupManager.instance?.HidePopupAll();
        SaveManager.BeginReplay(StandIn(rec.state));
        recorder.replay = rec;
        playing = rec;
        playerId = who ?? "";
        isPlaying = true;
        hasEnded = false;
        _frame = 0;
        _pressed = _released = false;
        _shownScore = double.NaN;
        PlayerParents.instance?.SetWeapon();
        // The companions that join the watched dash are the watched player's.
        SubHeroSystem.instance?.CalcBuffs();
        SetSpeed(1);
        banner?.SetActive(true);
        if (playerText != null) playerText.text = playerId;
        if (scoreText != null) scoreText.text = "0";
    }

    /// <summary>A record that holds what the field shows of the watched player: the sword and the companions and pets owned.</summary>
    private static MainSave StandIn(RunState s)
    {
        var m = new MainSave();
        m.Init(null);
        m.swordLevel = Math.Max(1, s.swordLevel);
        for (int i = 0; i < m.heros.Length && i < s.heroCopies.Length; i++) m.heros[i] = s.heroCopies[i];
        for (int i = 0; i < m.pets.Length && i < 64; i++) m.pets[i] = s.HasPet(i);
        m.egoLevel = s.egoLevel;
        m.realHighscore = double.MaxValue; // no best to beat: the watched run never looks new
        m.rankerAssistance = false;
        return m;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        // The player's finger stays out of the watched run.
        AttackSystem.canGetMouseInput = false;
        var attack = AttackSystem.instance;
        _frame++;
        if (!_pressed && _frame >= LeadInFrames && attack != null)
        {
            _pressed = true;
            attack.PressForReplay();
        }
        // The bar steps once a frame: the release comes after the recorded steps (a self-release comes by itself).
        if (_pressed && !_released && !playing.selfRelease && attack != null && attack.chargeSteps >= playing.chargeSteps)
        {
            _released = true;
            attack.GetMouseButtionUpFunction();
        }
        double score = SaveManager.PlayerData?.realScore ?? 0;
        if (scoreText != null && score != _shownScore)
        {
            _shownScore = score;
            scoreText.text = ToStringWithUnit.GetValueWithUnit2(score);
        }
    }

    /// <summary>The watched run is over: the banner stays, with its score, until closed.</summary>
    public void RunEnded(double score)
    {
        hasEnded = true;
        if (scoreText != null) scoreText.text = ToStringWithUnit.GetValueWithUnit2(score);
    }

    /// <summary>×1, ×2 or ×4: the field runs that many frames a tick, so the run keeps its frame-counted course.</summary>
    public void SetSpeed(int s)
    {
        speed = Array.IndexOf(Speeds, s) >= 0 ? s : 1;
        Runtime.FramesPerTick = isPlaying ? speed : 1;
        for (int i = 0; i < Speeds.Length; i++)
        {
            bool chosen = Speeds[i] == speed;
            if (speedTexts != null && i < speedTexts.Length && speedTexts[i] != null) speedTexts[i].color = chosen ? chosenSpeedColour : otherSpeedColour;
            if (speedPlates != null && i < speedPlates.Length && speedPlates[i] != null && chosenSpeedPlate != null && otherSpeedPlate != null)
                speedPlates[i].sprite = chosen ? chosenSpeedPlate : otherSpeedPlate;
        }
    }

    /// <summary>Stops watching: the player's record comes back as it was and the field starts afresh.</summary>
    public void Close()
    {
        if (!isPlaying) return;
        Stop();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.name);
    }

    private void Stop()
    {
        isPlaying = false;
        Runtime.FramesPerTick = 1;
        Runtime.Time.timeScale = 1;
        if (RunRecorder.instance != null) RunRecorder.instance.replay = null;
        SaveManager.EndReplay();
        AttackSystem.canGetMouseInput = true;
        banner?.SetActive(false);
    }
}
