using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Game.Save;

/// <summary>
/// The keyed text encoder of the save file: authenticated encryption (AES-GCM) under a key derived from the pass
/// phrase, written as ASCII. A torn or altered file, or one written under another pass phrase, fails to decode
/// instead of yielding a record with silently wrong values.
/// </summary>
public sealed class SaveTextEncoder
{
    private const string Prefix = "KSV1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Salt = Encoding.ASCII.GetBytes("Kestrin save file");
    private static readonly byte[] Info = Encoding.ASCII.GetBytes(SaveManager.SaveIdentifier);
    private static readonly byte[] AssociatedData = Encoding.ASCII.GetBytes(Prefix);

    private readonly byte[] _key;

    public SaveTextEncoder(SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _key = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.ASCII.GetBytes(settings.PassPhrase), 32, Salt, Info);
    }

    /// <summary>Encodes a text (UTF-8) into ASCII text.</summary>
    public string Encode(string plain) => EncodeUtf8(Encoding.UTF8.GetBytes(plain ?? ""));

    /// <summary>Encodes UTF-8 text into ASCII text.</summary>
    public string EncodeUtf8(ReadOnlySpan<byte> data)
    {
        var blob = new byte[NonceSize + TagSize + data.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
            aes.Encrypt(nonce, data, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), AssociatedData);
        return Prefix + Convert.ToBase64String(blob);
    }

    /// <summary>Decodes a text written by <see cref="Encode"/>; false with a reason when it is damaged or foreign.</summary>
    public bool TryDecode(string encoded, out string plain, out string reason)
    {
        plain = null;
        if (string.IsNullOrEmpty(encoded)) { reason = "the file is empty"; return false; }
        if (!encoded.StartsWith(Prefix, StringComparison.Ordinal)) { reason = "the file is not a save file"; return false; }
        byte[] blob;
        try { blob = Convert.FromBase64String(encoded.Substring(Prefix.Length).Trim()); }
        catch (FormatException) { reason = "the file is damaged (bad text)"; return false; }
        if (blob.Length < NonceSize + TagSize) { reason = "the file is cut short"; return false; }
        var data = new byte[blob.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), data, AssociatedData);
        }
        catch (CryptographicException)
        {
            reason = "the file is damaged or was written under another pass phrase";
            return false;
        }
        plain = Encoding.UTF8.GetString(data);
        reason = null;
        return true;
    }
}
