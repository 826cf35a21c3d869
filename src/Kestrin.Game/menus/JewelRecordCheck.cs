using System.Text.Json.Nodes;
using Kestrin.Engine.Platform;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// Reads the jewel part of a save record the way the jewel screens show it: pictures 1 … 81, ranks 0 … 4, levels from
/// 1, slots 0 … 17. An older or damaged record may hold other values; the screens show what they can and say once
/// in the log how many entries they ignored.
/// </summary>
internal static class JewelRecordCheck
{
    public const int PictureCount = 81, RankCount = 5;

    public static bool ValidPicture(JsonObject jewel) => Picture(jewel) is >= 1 and <= PictureCount;

    public static int Picture(JsonObject jewel) => JewelManager.GetInt(jewel, "image", -1);

    public static int Rank(JsonObject jewel) => JewelManager.GetInt(jewel, "rank", -1);

    public static bool ValidRank(JsonObject jewel) => Rank(jewel) is >= 0 and < RankCount;

    /// <summary>How many jewel entries cannot be shown as they are; logs one line when there are any.</summary>
    public static int Report(MainSave save, DebugLog log, string screen)
    {
        if (save?.jewels == null) return 0;
        int damaged = 0;
        foreach (var jewel in save.jewels)
        {
            if (jewel == null) { damaged++; continue; }
            bool bad = !ValidPicture(jewel) || !ValidRank(jewel) || JewelManager.GetInt(jewel, "level") < 1;
            for (int p = 0; p < JewelManager.presetKeys.Length && !bad; p++)
            {
                int slot = JewelManager.GetInt(jewel, JewelManager.presetKeys[p], -1);
                bad = slot != -1 && (slot < p * JewelManager.SlotsPerPreset || slot >= (p + 1) * JewelManager.SlotsPerPreset);
            }
            if (bad) damaged++;
        }
        if (save.targetPreset < 0 || save.targetPreset > 2) damaged++;
        if (damaged > 0)
            log?.LogWarning($"{screen}: {damaged} jewel entries of the save record are out of range (picture, rank, level, slot or preset); they are shown as far as possible and otherwise ignored.");
        return damaged;
    }
}
