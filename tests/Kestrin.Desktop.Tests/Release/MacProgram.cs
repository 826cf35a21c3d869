namespace Kestrin.Desktop.Tests.Release;

/// <summary>The oldest macOS a Mach-O file (each slice of a universal one) says it runs on, from its load commands.</summary>
internal static class MacProgram
{
    private const uint BuildVersion = 0x32, VersionMinMacOs = 0x24, PlatformMacOs = 1;

    /// <summary>The highest minimum over the file's slices, as major × 65536 + minor × 256 + patch; null for no Mach-O file.</summary>
    public static uint? Minimum(byte[] file)
    {
        if (file.Length < 8) return null;
        uint magic = BitConverter.ToUInt32(file, 0);
        if (magic is 0xBEBAFECA or 0xBFBAFECA) // universal, its table big-endian
        {
            bool wide = magic == 0xBFBAFECA;
            int count = (int)BigEndian(file, 4);
            uint? highest = null;
            for (int i = 0; i < count; i++)
            {
                int entry = 8 + i * (wide ? 32 : 20);
                long offset = wide ? (long)BigEndian(file, entry + 8) << 32 | BigEndian(file, entry + 12) : BigEndian(file, entry + 8);
                var v = SliceMinimum(file, (int)offset);
                if (v > highest || highest == null) highest = v ?? highest;
            }
            return highest;
        }
        return SliceMinimum(file, 0);
    }

    private static uint? SliceMinimum(byte[] file, int start)
    {
        uint magic = BitConverter.ToUInt32(file, start);
        if (magic is not (0xFEEDFACF or 0xFEEDFACE)) return null;
        int commands = BitConverter.ToInt32(file, start + 16);
        int at = start + (magic == 0xFEEDFACF ? 32 : 28);
        uint? found = null;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BitConverter.ToUInt32(file, at), size = BitConverter.ToUInt32(file, at + 4);
            if (cmd == BuildVersion && BitConverter.ToUInt32(file, at + 8) == PlatformMacOs) found = BitConverter.ToUInt32(file, at + 12);
            else if (cmd == VersionMinMacOs) found = BitConverter.ToUInt32(file, at + 8);
            at += (int)size;
        }
        return found;
    }

    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    /// <summary>"15.0" for 15 × 65536, "10.13" for 10 × 65536 + 13 × 256, with a patch number only when there is one.</summary>
    public static string Text(uint v) => $"{v >> 16}.{(v >> 8) & 0xFF}" + ((v & 0xFF) != 0 ? $".{v & 0xFF}" : "");
}
