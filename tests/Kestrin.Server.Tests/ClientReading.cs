using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrin.Server.Tests;

/// <summary>Reads replies the way the game client does (a JSON value's text form, quotes stripped, the mail content's inner object).</summary>
public static class ClientReading
{
    // A game-side JSON writer escapes only what JSON requires.
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One mail row: title, contents, attachment, end date, mail id.</summary>
    public sealed record Mail(string Title, string Contents, string Attachments, string Duration, string MailId);

    public static string RemoveDoubleQuote(string s) => s.Contains('"') ? s[1..^1] : s;

    public static string DecodeBase64(string s) => Encoding.UTF8.GetString(Convert.FromBase64String(s));

    /// <summary>The mailbox reply as the game reads it ("99" is an empty list).</summary>
    public static List<Mail> Mailbox(string reply)
    {
        List<Mail> rows = [];
        if (reply == "99") return rows;
        foreach (JsonNode entry in JsonNode.Parse(reply)!.AsArray())
        {
            // The client takes the text form of "content", turns \" into ", strips the outer quotes and parses that.
            string text = entry!["content"]!.ToJsonString(Relaxed).Replace("\\\"", "\"");
            JsonNode inner = JsonNode.Parse(RemoveDoubleQuote(text))!;
            string F(string name) => RemoveDoubleQuote(inner[name]!.ToJsonString(Relaxed));
            rows.Add(new Mail(DecodeBase64(F("title")), DecodeBase64(F("contents")), F("attachments"), F("duration"), F("mail_id")));
        }
        return rows;
    }

    /// <summary>The top list as (id, score) pairs.</summary>
    public static List<(string Id, string Score)> Top(string reply) =>
        JsonNode.Parse(reply)!.AsArray().Select(n => ((string)n!["id"]!, (string)n["score"]!)).ToList();
}
