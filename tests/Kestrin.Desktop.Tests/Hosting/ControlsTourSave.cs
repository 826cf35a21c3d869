using Kestrin.Game.Save;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>The save the controls tour starts from: a long sword name, gold to spend, few crystals, no best score.</summary>
public static class ControlsTourSave
{
    public static readonly string[] Screenshots =
    {
        "controls-01-long-name", "controls-02-upgrade-show", "controls-03-quick-tap", "controls-04-side-menu", "controls-05-shop",
        "controls-06-why-not", "controls-07-screen", "controls-08-quit-question", "controls-08b-quit-question-later",
        "controls-09-money-popup", "controls-10-video", "controls-11-after-run-first", "controls-12-next-run",
    };

    public static void Seed(string folder) => WindowSaveFile.Write(folder, new MainSave { swordLevel = 485, realMoney = 1e15, cristal = 5, bugTwice = false });

    public static MainSave Read(string folder) => WindowSaveFile.Read(folder);
}
