using System.Reflection.PortableExecutable;
using System.Text;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>What Windows reads from a program file: its subsystem and its resources (icons, version information) by type.</summary>
internal sealed class WindowsProgram
{
    public const int IconType = 3, IconGroupType = 14, VersionType = 16;

    private WindowsProgram(Subsystem subsystem, Dictionary<int, List<byte[]>> resources)
    {
        Subsystem = subsystem;
        Resources = resources;
    }

    public Subsystem Subsystem { get; }

    /// <summary>Resource type → the data of each of its resources.</summary>
    public IReadOnlyDictionary<int, List<byte[]>> Resources { get; }

    /// <summary>The version information's texts (ProductName, FileDescription, …) by name.</summary>
    public Dictionary<string, string> VersionTexts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Resources.TryGetValue(VersionType, out var list)) return texts;
        // Each String block is its key and its value, null-terminated UTF-16 with padding nulls between.
        var all = Encoding.Unicode.GetString(list[0]);
        foreach (var key in new[] { "CompanyName", "FileDescription", "FileVersion", "ProductName", "ProductVersion", "LegalCopyright", "OriginalFilename" })
        {
            int at = all.IndexOf(key + "\0", StringComparison.Ordinal);
            if (at < 0) continue;
            at += key.Length;
            while (at < all.Length && all[at] == '\0') at++;
            int end = all.IndexOf('\0', at);
            texts[key] = all[at..(end < 0 ? all.Length : end)];
        }
        return texts;
    }

    public static WindowsProgram Read(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file));
        var headers = pe.PEHeaders;
        var resources = new Dictionary<int, List<byte[]>>();
        var table = headers.PEHeader!.ResourceTableDirectory;
        if (table.Size > 0 && headers.TryGetDirectoryOffset(table, out int root))
        {
            int Offset(int rva)
            {
                foreach (var s in headers.SectionHeaders)
                    if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData)) return rva - s.VirtualAddress + s.PointerToRawData;
                throw new InvalidDataException($"resource data at {rva:X} lies in no section");
            }
            foreach (var (type, typeDir) in Entries(file, root, root))
                foreach (var (_, nameDir) in Entries(file, root, typeDir))
                    foreach (var (_, leaf) in Entries(file, root, nameDir))
                    {
                        int rva = BitConverter.ToInt32(file, leaf), size = BitConverter.ToInt32(file, leaf + 4);
                        if (!resources.TryGetValue(type, out var list)) resources[type] = list = new List<byte[]>();
                        list.Add(file.AsSpan(Offset(rva), size).ToArray());
                    }
        }
        return new WindowsProgram(headers.PEHeader.Subsystem, resources);
    }

    // One resource directory's entries: (id or name, file offset of what it points at), a subdirectory or a data entry.
    private static IEnumerable<(int Id, int Target)> Entries(byte[] file, int root, int directory)
    {
        int named = BitConverter.ToUInt16(file, directory + 12), ids = BitConverter.ToUInt16(file, directory + 14);
        for (int i = 0; i < named + ids; i++)
        {
            int entry = directory + 16 + 8 * i;
            int id = BitConverter.ToInt32(file, entry);
            int target = BitConverter.ToInt32(file, entry + 4);
            yield return (id & 0x7FFFFFFF, root + (target & 0x7FFFFFFF));
        }
    }
}
