using System.Globalization;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>Small text helpers of the power screens: terms, parameters and decimal numbers as the screens show them.</summary>
internal static class PowerTexts
{
    /// <summary>Gives a text a localisation term (adding the localisation parts when it has none).</summary>
    public static void SetTerm(Text text, string term)
    {
        if (text == null) return;
        var localize = text.GetComponent<Localize>() ?? text.gameObject.AddComponent<Localize>();
        if (string.IsNullOrEmpty(term))
        {
            // Nothing to say: a blank line rather than a missing term.
            localize.SetTerm(null);
            text.text = "";
            return;
        }
        localize.SetTerm(term);
    }

    /// <summary>Sets a parameter of a text's term to a plain value (not itself a term).</summary>
    public static void SetParam(Text text, string name, string value)
    {
        if (text == null) return;
        var p = text.GetComponent<LocalizationParamsManager>() ?? text.gameObject.AddComponent<LocalizationParamsManager>();
        p.SetParameterValue(name, value, false);
    }

    /// <summary>A decimal number with at most two decimals and no grouping ("2.1", "-9", "24.7").</summary>
    public static string Decimal(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public static void Show(Component c, bool shown)
    {
        if (c != null && c.gameObject.activeSelf != shown) c.gameObject.SetActive(shown);
    }
}
