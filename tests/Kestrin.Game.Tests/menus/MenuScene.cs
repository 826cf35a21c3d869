using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Resources;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Ads;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Menus;

/// <summary>
/// A headless "MainScene" holding the real menus (no field): the save record is a fresh one in memory, the hero is a
/// plain sprite named "Player", and every sword picture is a 1-pixel sprite named by its path.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    public const string Name = "MainScene";

    public MenuScene(Action<MainSave> prepareSave = null, Action<MainSceneContext> beforeMenus = null, GameServices services = null)
    {
        ResetProcessState();
        Save = new MainSave();
        Save.Init(null);
        // The repair step draws random abilities for empty slots; a neutral one keeps gold sums plain.
        for (int i = 0; i < Save.abilityIndex.Length; i++) Save.abilityIndex[i] = 0;
        prepareSave?.Invoke(Save);
        SaveManager.PlayerData = Save;

        Host = new HeadlessHost();
        Host.Runtime.Resources.AddProvider(new DelegateResourceProvider<Sprite>("Swords/",
            rest => Sprite.Create(new Texture2D(1, 1, new byte[4]), 100f, "Swords/" + rest)));
        Host.Runtime.Scenes.Register(new SceneDefinition(Name, (rt, scene) =>
        {
            Loads++;
            rt.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
            rt.CreateObject("Player").AddComponent<SpriteRenderer>();
            var context = new MainSceneContext(rt, scene, services);
            beforeMenus?.Invoke(context);
            MainMenuBuilder.Build(context);
            Context = context;
        }));
        Host.Runtime.Scenes.LoadScene(Name);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public MainSave Save { get; }
    public MainSceneContext Context { get; private set; }

    /// <summary>How many times "MainScene" was built.</summary>
    public int Loads { get; private set; }

    public PopupManager Popups => PopupManager.instance;

    public GameObject Popup(objectIndex index) => Context.PopupObjects[(int)index];

    public T PopupComponent<T>(objectIndex index) where T : class => Popup(index).GetComponent<T>();

    /// <summary>Presses Escape and runs until a physics step has seen it.</summary>
    public void PressEscape()
    {
        Host.Runtime.Input.FeedKeyTap(KeyCode.Escape);
        Host.Step(3);
    }

    /// <summary>Runs frames for a span of game time at 60 frames per second.</summary>
    public void Wait(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    public bool BackPanelShown => Popups.backPanel.transform.LocalScale != Vector3.Zero;

    public void Click(string name) => Host.Click(name);

    public Text TextOf(string name) => Host.Find(name)?.GetComponent<Text>();

    public static void ResetProcessState()
    {
        PopupManager.instance = null;
        RewardedAdManager.instance = null;
        FakeAdsPopup.instance = null;
        JewelManager.instance = null;
        JewelManager.effectInstance = new JewelEffect();
        AttackSystem.canGetMouseInput = true;
        ButtonOpenPopup.isListOpen = false;
        SaveManager.singletone = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetProcessState();
        SaveManager.PlayerData = null;
    }
}
