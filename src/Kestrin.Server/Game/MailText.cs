using System.Text;

namespace Kestrin.Server.Game;

/// <summary>Mail and campaign texts travel as Base64 of UTF-8 "Korean|English".</summary>
public static class MailText
{
    /// <summary>The four attachment kinds the game can grant.</summary>
    public static readonly string[] AttachmentKinds = ["money", "cristal", "hero", "boss"];

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>The text of a Base64 field, or the field itself when it is not Base64.</summary>
    public static string Decode(string base64)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(base64 ?? ""));
        }
        catch (FormatException)
        {
            return base64;
        }
    }

    /// <summary>True for "kind/amount" with one of the four kinds and a decimal amount.</summary>
    public static bool IsReward(string attachment)
    {
        if (attachment is null) return false;
        int slash = attachment.IndexOf('/');
        if (slash <= 0 || slash == attachment.Length - 1) return false;
        string kind = attachment[..slash];
        return Array.IndexOf(AttachmentKinds, kind) >= 0 && attachment[(slash + 1)..].All(char.IsAsciiDigit) && attachment.Length - slash - 1 <= 18;
    }

    /// <summary>True for a notice or event page address (http or https, no quote, backslash or space).</summary>
    public static bool IsPageAddress(string attachment) =>
        attachment is not null && attachment.Length <= 1000 &&
        (attachment.StartsWith("https://", StringComparison.Ordinal) || attachment.StartsWith("http://", StringComparison.Ordinal)) &&
        Uri.TryCreate(attachment, UriKind.Absolute, out _) && !attachment.Any(c => c is '"' or '\\' or ' ' || char.IsControl(c));
}
