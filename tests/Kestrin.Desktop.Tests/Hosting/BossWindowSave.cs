using Kestrin.Game.Save;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>The save the boss window test starts from: a strong sword and tickets, written as the game writes it.</summary>
public static class BossWindowSave
{
    public static readonly string[] Screenshots = { "boss-01-menu", "boss-02-selection", "boss-03-boss", "boss-04-hit", "boss-05-death", "boss-06-result",
        "raid-01-registered", "raid-02-selection", "raid-03-matching", "raid-04-raid", "raid-05-hit", "raid-06-result" };

    public static void Seed(string folder) => WindowSaveFile.Write(folder, new MainSave { swordLevel = 1240, bossEntranceSecond = 10, cristal = 100, bugTwice = false });

    public static MainSave Read(string folder) => WindowSaveFile.Read(folder);
}
