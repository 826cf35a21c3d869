using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;

namespace Kestrin.Content;

/// <summary>
/// The build identity of the generators; cached pictures and sounds are keyed by it, so a changed painter never
/// serves pictures of the old one and an unchanged one keeps its cache. It hashes this assembly's file (its code,
/// tables and texts) leaving out what a rebuild of the same code changes (time stamp, module id, debug
/// information, which all follow the commit), together with SkiaSharp's module id (its drawing).
/// </summary>
public static class ContentVersion
{
    /// <summary>The identity of this build's generators: 16 hex digits, stable across runs and rebuilds of the same code.</summary>
    public static string Current { get; } = Of(typeof(ContentVersion).Assembly, typeof(SkiaSharp.SKBitmap).Assembly);

    /// <summary>A short hash of the given assemblies' code, in order.</summary>
    public static string Of(params Assembly[] assemblies)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in assemblies) hash.AppendData(CodeOf(assembly));
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 8);
    }

    private static byte[] CodeOf(Assembly assembly)
    {
        var id = assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var path = assembly.Location;
        // Inside a single-file program there is no file to read: the module id still changes with the code.
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return id;
        try { return WithoutBuildStamps(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { return id; }
    }

    // The file's bytes with the fields a deterministic rebuild of the same code may change set to zero.
    private static byte[] WithoutBuildStamps(byte[] image)
    {
        using var pe = new PEReader(new MemoryStream(image, writable: false));
        var headers = pe.PEHeaders;
        Zero(image, headers.CoffHeaderStartOffset + 4, 4); // time stamp
        Zero(image, headers.PEHeaderStartOffset + 64, 4); // checksum
        if (headers.TryGetDirectoryOffset(headers.PEHeader.DebugTableDirectory, out int table))
        {
            foreach (var entry in pe.ReadDebugDirectory()) Zero(image, entry.DataPointer, entry.DataSize);
            Zero(image, table, headers.PEHeader.DebugTableDirectory.Size);
        }
        var metadata = pe.GetMetadataReader();
        var mvid = metadata.GetModuleDefinition().Mvid;
        if (!mvid.IsNil)
            Zero(image, headers.MetadataStartOffset + metadata.GetHeapMetadataOffset(HeapIndex.Guid) + (MetadataTokens.GetHeapOffset(mvid) - 1) * 16, 16);
        return image;
    }

    private static void Zero(byte[] image, int offset, int length)
    {
        if (offset > 0 && length > 0 && offset + length <= image.Length) Array.Clear(image, offset, length);
    }
}
