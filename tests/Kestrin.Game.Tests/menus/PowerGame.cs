using System.Numerics;
using System.Text.Json.Nodes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Menus;

/// <summary>
/// The whole main scene with a save file on disk, driven through the power screens the way a player taps them:
/// the bottom bar's Power tab, a screen's buttons by name, list items by where they are drawn.
/// </summary>
internal sealed class PowerGame : IDisposable
{
    public PowerGame(Action<MainSave> prepare = null, int seed = 7, string language = null)
    {
        Game = new FieldGame(seed, prepare, language: language);
        Host.Step(2);
    }

    public FieldGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public MainSave Data => SaveManager.PlayerData;
    public PopupManager Popups => PopupManager.instance;

    /// <summary>How many records were handed to the save file's writer.</summary>
    public int Saves => SaveManager.singletone.Writer.HandedIn;

    /// <summary>Opens a screen from the bottom bar's Power group and lets its opening finish.</summary>
    public void OpenPower(string entryButton)
    {
        Click(MainMenuBarBuilder.TabName(MenuCategory.Power));
        Click(entryButton);
        Settle();
    }

    public void Click(string name)
    {
        Host.Click(name);
        Host.Step();
    }

    public void Settle()
    {
        Host.FinishAnimations();
        Host.Step(2);
    }

    public T Screen<T>(objectIndex index) where T : class => Popups.popupObjects[(int)index].GetComponent<T>();

    public string TextOf(string name) => Host.Find(name)?.GetComponent<Text>()?.text;

    /// <summary>The live item of a list showing an id.</summary>
    public ListItemParentScript Item(ListItemManagerScript list, int id) =>
        list.myScrollContents.First(i => i.myId == id && i.transform.LocalScale != Vector3.Zero);

    /// <summary>Taps a list item where it is drawn.</summary>
    public void TapItem(ListItemManagerScript list, int id)
    {
        var c = RectTransform.Of(Item(list, id).gameObject).ScreenRect.center;
        Host.Tap(c.X, c.Y);
        Host.Step();
    }

    /// <summary>Quits and starts again: the record is read back from the save file and the main scene loads anew.</summary>
    public void Restart()
    {
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)), "the save reached the disk");
        SaveManager.LoadData();
        Host.Runtime.Scenes.LoadScene(MainSceneDefinition.Name);
        Host.Step(3);
    }

    /// <summary>A level-1 jewel record of a rank, picture and effects.</summary>
    public static JsonObject Jewel(int rank, int level, params (string key, float value)[] effects)
    {
        var jewel = new JsonObject { ["level"] = level, ["rank"] = rank, ["new"] = 0, ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1, ["image"] = 1 + rank * 9 };
        foreach (var (key, value) in effects) jewel[key] = value;
        return jewel;
    }

    public void Dispose() => Game.Dispose();
}
