using System.Diagnostics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Online;

/// <summary>
/// The whole main scene played headless against a game server, as a player on one device: the data folder is the
/// device (a second game on another folder is a second device), and <see cref="Restart"/> quits and starts again.
/// Frames are stepped with short real pauses while requests run on their own threads.
/// </summary>
public sealed class OnlineGame : IDisposable, IGameSetup
{
    private readonly TempFolder _folder;
    private readonly GameServices _services;

    public OnlineGame(string serverBase, string couponBase = null, string dataPath = null, RealtimeSettings realtime = null, Action<MainSave> prepare = null)
    {
        _folder = dataPath == null ? new TempFolder() : null;
        DataPath = dataPath ?? _folder.Path;
        var online = new OnlineSettings { ServerAddress = serverBase, CouponServerAddress = couponBase ?? serverBase, RequestTimeoutSeconds = 5 };
        // Without a realtime cluster the client points at a closed loopback port: the chat stays unjoined.
        _services = new GameServices(online, realtime ?? new RealtimeSettings { LoadBalancerHost = "127.0.0.1", LoadBalancerPort = 9 });
        Prepare = prepare;
        Host = Boot();
    }

    public string DataPath { get; }
    public HeadlessHost Host { get; private set; }
    public GameRuntime Runtime => Host.Runtime;
    public MainSave Data => SaveManager.PlayerData;
    public OnlineManager Online => OnlineManager.instance;
    public PopupManager Popups => PopupManager.instance;

    /// <summary>Edits the save record once it is loaded, before the scene's first frame.</summary>
    public Action<MainSave> Prepare { get; set; }

    public string Configure(GameRuntime runtime)
    {
        new KestrinGame(_services).Configure(runtime);
        return MainSceneDefinition.Name;
    }

    private HeadlessHost Boot()
    {
        ResetProcessState();
        var host = new HeadlessHost(7, DataPath);
        host.Runtime.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Runtime.Platform.systemLanguage = "English";
        Host = host;
        host.Start(this);
        Prepare?.Invoke(SaveManager.PlayerData);
        host.Step(2);
        Settle();
        return host;
    }

    /// <summary>Quits the game and starts it again on the same device.</summary>
    public void Restart()
    {
        Quit();
        Host = Boot();
    }

    private void Quit()
    {
        if (OnlineManager.instance != null) Runtime.DestroyImmediate(OnlineManager.instance.gameObject);
        if (KestrinClient.instance != null) Runtime.DestroyImmediate(KestrinClient.instance.gameObject);
        Host.Dispose();
    }

    /// <summary>Steps frames (with a short real pause each) until the condition holds; fails after the real-time limit.</summary>
    public int StepUntil(Func<bool> condition, string description, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Waited {seconds} s until {description}, and it never happened.\n{LogTail()}");
            Host.Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    private string LogTail()
    {
        var lines = Runtime.Log.Recent;
        var tail = new System.Text.StringBuilder("Log:\n");
        for (int i = Math.Max(0, lines.Count - 15); i < lines.Count; i++) tail.AppendLine(lines[i]);
        return tail.ToString();
    }

    /// <summary>Steps frames until no request is under way, then a few more for the sequences to resume.</summary>
    public void Settle()
    {
        StepUntil(() => Online == null || Online.requestsUnderWay == 0, "every request is answered");
        Host.Step(3);
    }

    /// <summary>Taps an element by name and lets its animations finish.</summary>
    public void Click(string name)
    {
        Host.Click(name);
        Host.FinishAnimations();
        Host.Step();
    }

    /// <summary>Taps the centre of one element (rows of a list share their names).</summary>
    public void Tap(GameObject element)
    {
        var c = RectTransform.Of(element).ScreenRect.center;
        Host.Tap(c.X, c.Y);
    }

    /// <summary>Taps a text field and types into it.</summary>
    public void TypeInto(string field, string text)
    {
        Host.Click(field);
        Find(field).GetComponent<InputField>().text = "";
        Host.Type(text);
        Host.PressKey(Kestrin.Engine.Input.KeyCode.Return);
    }

    public GameObject Find(string name) => Host.Find(name);

    /// <summary>Opens a screen of the menu's Online tab by its caption term ("MenuMail").</summary>
    public void OpenMenu(string term)
    {
        Click("MenuOnlineTab");
        Click(term + "Button");
    }

    public bool IsOpen(objectIndex index) => Popups.IsOpen(index);

    /// <summary>The term the message popup shows, or null while it is closed.</summary>
    public string Message => IsOpen(objectIndex.messagePopup) ? Popups.popupObjects[(int)objectIndex.messagePopup].GetComponent<MessagePopup>().myText.GetComponent<Localize>().Term : null;

    /// <summary>Waits for the message popup to show a term.</summary>
    public void WaitForMessage(string term, double seconds = 15)
    {
        StepUntil(() => Message == term, $"the message \"{term}\" shows (now: {Message ?? "none"})", seconds);
        Host.FinishAnimations();
    }

    public string TextOf(string name) => Find(name)?.GetComponent<Text>()?.text;

    public float AlphaOf(string name) => Find(name).GetComponent<Image>().color.a;

    /// <summary>Opens the settings popup, opens the account panel for register or login, types and sends.</summary>
    public void SendAccount(bool register, string id, string pw)
    {
        if (!IsOpen(objectIndex.settingPopup)) OpenMenu("MenuSettings");
        var setting = Popups.popupObjects[(int)objectIndex.settingPopup].GetComponent<SettingPopup>();
        var button = register ? "RegisterButton" : "LoginButton";
        // The first press opens the panel; a press on the other mode's button switches it.
        if (!setting.isExecuteMode || setting.isLoginMode == register) Click(button);
        TypeInto("IdField", id);
        TypeInto("PasswordField", pw);
        Click(button);
    }

    public void Dispose()
    {
        Quit();
        ResetProcessState();
        _folder?.Dispose();
    }

    private static void ResetProcessState()
    {
        SaveManager.ResetProcessState();
        OnlineManager.instance = null;
        PopupManager.instance = null;
        ChattingPopup.ResetProcessState();
        AttackSystem.canGetMouseInput = true;
    }
}
