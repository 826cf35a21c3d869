/*
 * Collects markup in one StringBuilder and hands it out as a string. The appending methods return
 * the same instance, so calls can be chained. Text, element content and table headers are encoded
 * on the way in, but Raw markup and table cells are written as given, so the caller encodes those
 * with E.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Kestrin.Server.Operators;

/// <summary>Builds a console page's HTML; every text from outside goes through <see cref="Text"/> (encoded), markup through <see cref="Raw"/>.</summary>
internal sealed class Html
{
    private readonly StringBuilder sb = new();

    /// <summary>
    /// Encodes quotes as well, so the result also fits inside a quoted attribute value; null
    /// becomes empty text.
    /// </summary>
    public static string E(string text) => WebUtility.HtmlEncode(text ?? "");

    public static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public Html Raw(string markup)
    {
        sb.Append(markup);
        return this;
    }

    public Html Text(string text)
    {
        sb.Append(E(text));
        return this;
    }

    /// <summary>An element with encoded text content.</summary>
    public Html El(string tag, string text, string cls = null)
    {
        sb.Append('<').Append(tag);
        if (cls is not null) sb.Append(" class=\"").Append(cls).Append('"');
        sb.Append('>').Append(E(text)).Append("</").Append(tag).Append('>');
        return this;
    }

    /// <summary>A table: headers, then rows of already encoded cells.</summary>
    public Html Table(string[] headers, IEnumerable<string[]> rows, string cls = null, string empty = "Nothing here yet.")
    {
        // Runs the caller's lazy query once, for both the empty check and the output.
        List<string[]> list = [.. rows];
        if (list.Count == 0) return El("p", empty, "empty");
        sb.Append("<table").Append(cls is null ? "" : $" class=\"{cls}\"").Append("><thead><tr>");
        foreach (string h in headers) sb.Append("<th>").Append(E(h)).Append("</th>");
        sb.Append("</tr></thead><tbody>");
        foreach (string[] row in list)
        {
            sb.Append("<tr>");
            foreach (string c in row) sb.Append("<td>").Append(c).Append("</td>");
            sb.Append("</tr>");
        }
        sb.Append("</tbody></table>");
        return this;
    }

    public override string ToString() => sb.ToString();
}
