using System.Text.Json.Nodes;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>How one jewel's effects read: floor(value × level × 10) / 10 per effect, positives then the penalty.</summary>
internal static class JewelDisplay
{
    public static double Shown(float value, int level) => Math.Floor((double)value * level * 10) / 10;

    /// <summary>
    /// Fills texts 0 and 1 with the positive effects and text 2 with the penalty at <paramref name="level"/>; with
    /// <paramref name="plus"/> positives read "+n". Texts without an effect are hidden.
    /// </summary>
    public static void Fill(JsonObject jewel, int level, Text[] texts, int first, bool plus)
    {
        for (int i = 0; i < 3; i++) Hide(texts, first + i);
        if (jewel == null) return;
        int positive = 0;
        // The record's own key order; keys that are no effect this game knows are left out.
        foreach (var pair in jewel)
        {
            var key = pair.Key;
            if (Array.IndexOf(JewelManager.jewelStr, key) < 0) continue;
            float v = JewelManager.GetFloat(jewel, key);
            double shown = Shown(v, level);
            int slot;
            if (v < 0) slot = 2;
            else if (positive < 2) slot = positive++;
            else continue;
            var text = At(texts, first + slot);
            if (text == null) continue;
            PowerTexts.Show(text, true);
            PowerTexts.SetParam(text, "value", (v >= 0 && plus ? "+" : "") + PowerTexts.Decimal(shown));
            PowerTexts.SetTerm(text, "jewel_" + key);
        }
    }

    private static Text At(Text[] texts, int i) => texts != null && i >= 0 && i < texts.Length ? texts[i] : null;

    private static void Hide(Text[] texts, int i) => PowerTexts.Show(At(texts, i), false);
}
