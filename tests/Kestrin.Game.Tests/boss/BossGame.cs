using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Boss;

/// <summary>"BossScene" played headless by frames: choose a difficulty and a boss, charge and release, watch the fight end.</summary>
public sealed class BossGame : IDisposable, IGameSetup
{
    /// <summary>A screen point on the field between the hero and the boss, clear of every button.</summary>
    public const float FieldX = 540, FieldY = 700;

    private readonly TempFolder _folder = new();
    private readonly string _firstScene;

    public BossGame(Action<MainSave> prepare = null, int seed = 7, string firstScene = BossSceneDefinition.Name)
    {
        _firstScene = firstScene;
        SaveManager.ResetProcessState();
        Host = new HeadlessHost(seed, _folder.Path);
        Host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        Host.Start(this);
        var data = SaveManager.PlayerData;
        // No ability takes part in the boss damage unless a test says so.
        for (int i = 0; i < data.abilityIndex.Length; i++) data.abilityIndex[i] = -1;
        data.bossEntranceSecond = 5;
        prepare?.Invoke(data);
        Host.Step();
        // The selection grows in for half a second.
        Host.Step(40);
    }

    public HeadlessHost Host { get; }
    public string DataFolder => _folder.Path;

    public string Configure(GameRuntime runtime)
    {
        new KestrinGame().Configure(runtime);
        return _firstScene;
    }

    public MainSave Data => SaveManager.PlayerData;
    public BossAttackSystem Attack => BossAttackSystem.instance;
    public PopupManager Popups => PopupManager.instance;
    public BossParents Boss => Host.Find("Boss")?.transform.ChildCount > 0 ? Host.Find("Boss").transform.GetChild(0).gameObject.GetComponent<BossParents>() : null;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Picks difficulty 0 to 2 and boss 1 to 4 on the selection popup, and waits until the boss stands.</summary>
    public void Choose(int boss, int difficulty = 0)
    {
        Host.Click(difficulty switch { 0 => "BossEasyButton", 1 => "BossNormalButton", _ => "BossHardButton" });
        Host.Step();
        Host.Click("BossSelectButton" + boss);
        // The selection shrinks away for half a second and catches taps meanwhile.
        Host.Step(40);
    }

    public void Press()
    {
        Host.Press(FieldX, FieldY);
        Host.Step();
    }

    public void Release()
    {
        Host.Release();
        Host.Step();
    }

    /// <summary>Holds for <paramref name="steps"/> frames in all and releases; waits until the hero is back.</summary>
    public void Hit(int steps = 20)
    {
        Press();
        Host.Step(steps - 1);
        Release();
        Host.StepUntil(() => !Attack.isJumped, "the hero is back from the flight", 600);
    }

    public bool ResultOpen => Popups.IsOpen((int)bossSceneIndex.resultPopup);

    public void Dispose()
    {
        Host.Dispose();
        Host.Runtime.Time.timeScale = 1;
        SaveManager.ResetProcessState();
        AttackSystem.canGetMouseInput = true;
        BossAttackSystem.canGetMouseInput = true;
        BossLevelSelecter.level = 0;
        BossSelectButton.isSelected = false;
        _folder.Dispose();
    }
}
