using Kestrin.Game.Save;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>The save the finishing-touches tour starts from: a long sword name, gold to spend, few crystals, no best score.</summary>
public static class PolishWindowSave
{
    public static readonly string[] Screenshots =
    {
        "polish-01-long-name", "polish-02-upgrade-show", "polish-03-quick-tap", "polish-04-side-menu", "polish-05-shop",
        "polish-06-why-not", "polish-07-screen", "polish-08-quit-question", "polish-08b-quit-question-later",
        "polish-09-money-popup", "polish-10-video", "polish-11-after-run-first", "polish-12-next-run",
    };

    public static void Seed(string folder) => WindowSaveFile.Write(folder, new MainSave { swordLevel = 485, realMoney = 1e15, cristal = 5, bugTwice = false });

    public static MainSave Read(string folder) => WindowSaveFile.Read(folder);
}
