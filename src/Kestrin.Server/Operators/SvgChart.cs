/*
 * Builds a complete line chart as one SVG string. A first pass over the series finds the largest
 * finite value and the longest series; NiceStep turns a quarter of that maximum into a round step,
 * and four steps make the axis from zero to the top. Title, legend, grid and labels are written
 * before the paths, so the lines are painted over the grid. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Kestrin.Server.Operators;

/// <summary>A line chart drawn on the server as SVG: one or more series over the last hour, a y axis with round steps.</summary>
internal static class SvgChart
{
    private const int Width = 560, Height = 190, Left = 52, Right = 12, Top = 26, Bottom = 26;

    /// <summary>The chart; each series' values are oldest first, one per time step, and <paramref name="minutes"/> is the span.</summary>
    public static string Lines(string title, string unit, int minutes, params (string Name, string Color, IReadOnlyList<double> Values)[] series) =>
        Lines(title, unit, minutes, null, series);

    /// <summary>The chart with each point at its own place along the span (0 the start, 1 now), for samples taken at their own times.</summary>
    public static string Lines(string title, string unit, int minutes, IReadOnlyList<double> at, params (string Name, string Color, IReadOnlyList<double> Values)[] series)
    {
        // Starting from zero keeps the axis based at 0; NaN and infinities are skipped, so one
        // such sample cannot spoil the scale.
        double max = 0;
        int points = 0;
        foreach (var s in series)
        {
            points = Math.Max(points, s.Values.Count);
            foreach (double v in s.Values) if (double.IsFinite(v)) max = Math.Max(max, v);
        }
        double step = NiceStep(max / 4);
        // With no data the step is 1 and top is 4, so the division by top below stays defined.
        double top = Math.Max(step * 4, step);
        double plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        StringBuilder sb = new();
        // Coordinates need a decimal point, so formatting ignores the server's culture.
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{Html.E(title)}\">");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left}\" y=\"15\" font-size=\"13\" font-weight=\"600\" fill=\"#1d2430\">{Html.E(title)}</text>");
        int lx = Width - Right;
        // Entries are placed leftwards from the right edge, so going from last to first makes them
        // read in the caller's order. The width is an estimate: a 5-letter name takes 22 + 5 * 7 =
        // 57.
        for (int i = series.Length - 1; i >= 0; i--)
        {
            string label = series[i].Name;
            int w = 22 + label.Length * 7;
            lx -= w;
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{lx}\" y=\"7\" width=\"10\" height=\"10\" fill=\"{series[i].Color}\"/><text x=\"{lx + 13}\" y=\"16\" font-size=\"11\" fill=\"#5d6778\">{Html.E(label)}</text>");
        }
        for (int g = 0; g <= 4; g++)
        {
            double value = top * g / 4;
            double y = Top + plotH - plotH * g / 4;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"{(g == 0 ? "#9aa3b2" : "#e3e7ee")}\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" font-size=\"11\" text-anchor=\"end\" fill=\"#5d6778\">{Number(value)}</text>");
        }
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{Top - 8}\" font-size=\"10\" text-anchor=\"end\" fill=\"#5d6778\">{Html.E(unit)}</text>");
        // The halving is in whole numbers: 45 minutes puts 22 in the middle.
        foreach ((int tick, string label) in new[] { (0, $"−{minutes} min"), (1, $"−{minutes / 2} min"), (2, "now") })
        {
            double x = Left + plotW * tick / 2;
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:0.#}\" y=\"{Height - 8}\" font-size=\"11\" text-anchor=\"{(tick == 0 ? "start" : tick == 1 ? "middle" : "end")}\" fill=\"#5d6778\">{label}</text>");
        }
        foreach (var s in series)
        {
            if (s.Values.Count == 0) continue;
            StringBuilder path = new();
            for (int i = 0; i < s.Values.Count; i++)
            {
                double v = double.IsFinite(s.Values[i]) ? s.Values[i] : 0;
                // Given places are indexed like the values, so the list must be at least as long
                // as the longest series. Without them, shorter series end at the right edge: 3
                // values beside a series of 5 start at x = 52 + 496 * 2 / 4 = 300.
                double x = at is not null ? Left + plotW * Math.Clamp(at[i], 0, 1)
                    : Left + (points <= 1 ? plotW : plotW * (i + points - s.Values.Count) / (points - 1));
                double y = Top + plotH - plotH * Math.Min(v, top) / top;
                path.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? 'M' : 'L')}{x:0.#},{y:0.#} ");
            }
            sb.Append(CultureInfo.InvariantCulture, $"<path d=\"{path.ToString().TrimEnd()}\" fill=\"none\" stroke=\"{s.Color}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    private static double NiceStep(double raw)
    {
        if (raw <= 0 || !double.IsFinite(raw)) return 1;
        double magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        // A maximum of 870 gives raw 217.5 and magnitude 100; 100 and 200 are too small, so the
        // step is 250 and the axis ends at 1000.
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
            if (raw <= m * magnitude) return m * magnitude;
        return 10 * magnitude;
    }

    /// <summary>
    /// 1500 becomes "1,500" and 7.5 stays "7.5".
    /// </summary>
    private static string Number(double v) =>
        v >= 1000 ? v.ToString("N0", CultureInfo.InvariantCulture) : v.ToString(v >= 10 || v == Math.Floor(v) ? "0" : "0.###", CultureInfo.InvariantCulture);
}
