/*
 * Builds one large, repeatable save record: the values set here come from constants and the loop
 * index, so runs can be compared.
 */
using System.Text.Json.Nodes;
using Kestrin.Game.Save;

namespace Kestrin.Save.Benchmarks;

/// <summary>A late-game record: 100 jewels (the most a player may hold), six of them equipped, every array filled.</summary>
public static class FullRecord
{
    public static MainSave Create()
    {
        var r = new MainSave { bugTwice = false, onlineId = "benchmark-player", onlinePw = new string('f', 64) };
        r.Init();
        r.realMoney = 123456789012345d;
        r.realHighscore = 9.87654321e18;
        r.swordLevel = 480;
        string[] keys = { "dmg", "cc", "cd", "money", "re", "dmg_boss", "cc_boss", "cd_boss" };
        for (int i = 0; i < 100; i++)
        {
            // The offsets 0, 3 and 5 modulo 8 differ, so a jewel gets three distinct stats: jewel
            // 6 takes cc_boss, cc and money. Jewels 0 to 5 hold their own index in equip, 6 to 11
            // in equip1.
            var jewel = new JsonObject
            {
                ["level"] = 1 + i % 30, ["rank"] = i % 5, ["new"] = 0, ["equip"] = i < 6 ? i : -1,
                ["equip1"] = i is >= 6 and < 12 ? i : -1, ["equip2"] = -1, ["image"] = 1 + i % 81,
                [keys[i % 8]] = 3.14159f + i, [keys[(i + 3) % 8]] = 2.71828f * i, [keys[(i + 5) % 8]] = -1f - i % 5,
            };
            r.jewels.Add(jewel);
        }
        for (int i = 0; i < r.isAchievementsCleard.Length; i += 2) r.isAchievementsCleard[i] = true;
        r.Init();
        return r;
    }
}
