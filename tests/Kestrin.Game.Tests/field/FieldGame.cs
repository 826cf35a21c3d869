using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Field;

/// <summary>
/// The main scene played headless, scripted by frames like a player would: press the pointer somewhere on the
/// screen, hold it for frames, release, and look at what is shown.
/// </summary>
public sealed class FieldGame : IDisposable, IGameSetup
{
    /// <summary>A screen point in the middle of the field, away from every menu.</summary>
    public const float FieldX = 540, FieldY = 900;

    private readonly TempFolder _folder = new();

    /// <summary>Opens the main scene; <paramref name="prepare"/> edits the save record before the first run.</summary>
    public FieldGame(int seed = 7, Action<MainSave> prepare = null, bool throughLoadingScene = false, string language = null)
    {
        _language = language;
        SaveManager.ResetProcessState();
        Host = new HeadlessHost(seed, _folder.Path);
        Host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        if (throughLoadingScene)
        {
            Host.Start(new KestrinGame());
            Host.StepUntil(() => Host.Runtime.Scenes.ActiveScene.name == MainSceneDefinition.Name, "the main scene is loaded", 600);
        }
        else Host.Start(this);
        // A neutral record: no ability takes part in the field's damage unless a test says so.
        var data = SaveManager.PlayerData;
        for (int i = 0; i < data.abilityIndex.Length; i++) data.abilityIndex[i] = 4 + i;
        prepare?.Invoke(data);
        Host.Step(); // the scene's first frame: its start phases run
    }

    public HeadlessHost Host { get; }

    private readonly string _language;

    public string Configure(GameRuntime runtime)
    {
        if (_language != null) runtime.Platform.systemLanguage = _language;
        new KestrinGame().Configure(runtime);
        return MainSceneDefinition.Name;
    }

    public MainSave Data => SaveManager.PlayerData;
    public AttackSystem Attack => AttackSystem.instance;
    public PlayerParents Hero => PlayerParents.instance;
    public EnemySpawner Spawner => EnemySpawner.instance;
    public TimingGraph Bar => Attack.timingBar.GetComponent<TimingGraph>();
    public float HeroY => Hero.transform.Position.Y;
    public float CameraY => Host.Runtime.Rendering.MainCamera.transform.Position.Y;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(float x = FieldX, float y = FieldY)
    {
        Host.Press(x, y);
        Host.Step();
    }

    public void Release()
    {
        Host.Release();
        Host.Step();
    }

    /// <summary>Presses, holds until the bar has made <paramref name="steps"/> steps in all, and releases.</summary>
    public void ChargeAndRelease(int steps)
    {
        Press();
        Host.Step(steps - 1);
        Release();
    }

    /// <summary>Presses, holds until the bar is empty again after its first sweep, and releases at the very bottom.</summary>
    public void ReleaseAtBottom()
    {
        Press();
        Host.StepUntil(() => !Attack.timingAdd, "the bar is full and empties", 200);
        Host.StepUntil(() => Attack.timingAdd, "the bar is empty again", 200);
        Release();
    }

    /// <summary>Plays on until the run's result is asked for.</summary>
    public int PlayUntilResult(int maxFrames = 3000) => Host.StepUntil(() => Hero.isResultShown, "the money popup is asked for", maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        Host.Runtime.Time.timeScale = 1;
        SaveManager.ResetProcessState();
        AttackSystem.canGetMouseInput = true;
        Kestrin.Game.Menus.ButtonOpenPopup.isListOpen = false;
        _folder.Dispose();
    }
}
