namespace Kestrin.Engine.Resources;

/// <summary>A text resource (tables, certificates in PEM form, …).</summary>
public sealed class TextAsset
{
    public TextAsset(string text, byte[] bytes = null)
    {
        this.text = text;
        this.bytes = bytes ?? System.Text.Encoding.UTF8.GetBytes(text ?? "");
    }

    public string text { get; }
    public byte[] bytes { get; }
}
