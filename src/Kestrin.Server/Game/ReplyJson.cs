using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Game;

/// <summary>The JSON replies, every field a string as the client reads them.</summary>
public static class ReplyJson
{
    // The client reads Base64 and page addresses as they stand, so only what JSON itself requires is escaped.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Write(Action<Utf8JsonWriter> body)
    {
        ArrayBufferWriter<byte> buffer = new(256);
        // Disposing the writer flushes its pending bytes into the buffer, so the buffer may be
        // read only after this statement.
        using (Utf8JsonWriter w = new(buffer, Options)) body(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Score digits without exponent or separators.</summary>
    public static string ScoreText(double score) => score.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>[{"id":…,"score":…}, …] best first.</summary>
    public static string TopList(IReadOnlyList<RankingEntry> top, IReadOnlySet<string> verified = null) => Write(w =>
    {
        w.WriteStartArray();
        foreach (RankingEntry e in top)
        {
            w.WriteStartObject();
            w.WriteString("id", e.UserId);
            w.WriteString("score", ScoreText(e.Score));
            // Under "mark" each row says whether a verified run recording reaches its score.
            if (verified is not null) w.WriteBoolean("verified", verified.Contains(e.UserId));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>{"id":…,"level":…}.</summary>
    public static string Ranker(RankerRecord r) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("id", r.UserId);
        w.WriteString("level", r.SwordLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
    });

    /// <summary>[{"content":"{\"title\":…,\"contents\":…,\"attachments\":…,\"duration\":…,\"mail_id\":…}"}, …]: each entry's content is a JSON object in a string.</summary>
    public static string Mailbox(IReadOnlyList<MailRecord> mails) => Write(w =>
    {
        w.WriteStartArray();
        foreach (MailRecord m in mails)
        {
            // The inner object has its own buffer and writer, so it is complete text before the
            // outer writer uses it.
            string inner = Write(i =>
            {
                i.WriteStartObject();
                i.WriteString("title", m.Title);
                i.WriteString("contents", m.Contents);
                i.WriteString("attachments", m.Attachments);
                i.WriteString("duration", m.EndDate.ToString(System.Globalization.CultureInfo.InvariantCulture));
                i.WriteString("mail_id", m.MailId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                i.WriteEndObject();
            });
            w.WriteStartObject();
            // Writing it as a string escapes its quotes: {"title":"A"} goes out as
            // "{\"title\":\"A\"}", so a reader must parse the array first and then each content
            // value.
            w.WriteString("content", inner);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>{"title":…,"due":…,"user_count":…,"r0":…,…,"r6":…}.</summary>
    public static string DailyReward(CampaignRecord c, int userCount) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("title", c.Title);
        w.WriteString("due", c.Due.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("user_count", userCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Writes r0 to r6. Rewards needs at least seven entries, since a shorter one makes the
        // indexing throw and no reply is returned; entries after the seventh are not sent.
        for (int i = 0; i < 7; i++) w.WriteString("r" + i, c.Rewards[i]);
        w.WriteEndObject();
    });
}
