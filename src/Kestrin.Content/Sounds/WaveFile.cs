/*
 * Converts mono 16-bit samples to and from a WAV byte array: a fixed 44-byte header, then the
 * samples in little-endian order. Write fills the header at hard-coded offsets and Read checks the
 * same offsets, so a change of layout has to be made in both. Neither method touches the disk.
 */
using System.Buffers.Binary;

namespace Kestrin.Content.Sounds;

/// <summary>Mono 16-bit PCM WAV files, the format of the sound cache.</summary>
public static class WaveFile
{
    public static byte[] Write(short[] samples, int rate)
    {
        var b = new byte[44 + samples.Length * 2];
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out its own tag and field, 8 bytes: 100 samples give a 244-byte
        // array and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples.Length * 2);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }

    /// <summary>The samples of a file this class wrote, or null when the file is not mono 16-bit at that rate.</summary>
    public static short[] Read(byte[] b, int rate)
    {
        // The length test has to come first, because the header reads that follow index up to byte
        // 43.
        if (b.Length < 44 || b[0] != 'R' || b[8] != 'W' || b[36] != 'd') return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)) != 1 || BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)) != rate
            || BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)) != 16) return null;
        int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        if (len < 0 || 44 + len > b.Length) return null;
        // Two bytes make a sample, so an odd length drops its last byte: 5 gives 2 samples.
        var s = new short[len / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return s;
    }
}
