/*
 * Turns Prometheus text into name, label and value triples, from which StatusBoard builds its
 * realtime reports. Samples walks the text line by line and hands the part between the braces to
 * SplitLabels, which cuts it at commas outside quotes. Both are lazy iterators, so parsing happens
 * while the caller enumerates.
 */
using System.Globalization;

namespace Kestrin.Server.Operators;

/// <summary>Reads the Prometheus text format far enough for the status page: each sample's name, labels and value.</summary>
internal static class PrometheusText
{
    public static IEnumerable<(string Name, Dictionary<string, string> Labels, double Value)> Samples(string text)
    {
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int brace = line.IndexOf('{');
            int space = line.LastIndexOf(' ');
            // The value is what follows the last space, so a line without a space has none and is
            // skipped.
            if (space <= 0) continue;
            Dictionary<string, string> labels = new(StringComparer.Ordinal);
            string name;
            if (brace > 0 && brace < space)
            {
                name = line[..brace];
                int close = line.LastIndexOf('}');
                if (close < brace) continue;
                foreach (string pair in SplitLabels(line[(brace + 1)..close]))
                {
                    int eq = pair.IndexOf('=');
                    // Splits at the first '=', so role="chat" becomes role and chat without the
                    // quotes; a repeated label keeps its last value.
                    if (eq > 0) labels[pair[..eq].Trim()] = pair[(eq + 1)..].Trim().Trim('"');
                }
            }
            else name = line[..space];
            string valueText = line[(space + 1)..];
            // Text that is no number yields NaN rather than dropping the sample.
            double value = valueText switch
            {
                "+Inf" => double.PositiveInfinity,
                "-Inf" => double.NegativeInfinity,
                _ => double.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN,
            };
            yield return (name, labels, value);
        }
    }

    private static IEnumerable<string> SplitLabels(string s)
    {
        int start = 0;
        bool quoted = false;
        for (int i = 0; i < s.Length; i++)
        {
            // A quote right after a backslash does not end the value; in a="x,y",b="z" only the
            // second comma splits.
            if (s[i] == '"' && (i == 0 || s[i - 1] != '\\')) quoted = !quoted;
            else if (s[i] == ',' && !quoted)
            {
                yield return s[start..i];
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }
}
