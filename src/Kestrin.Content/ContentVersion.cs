using System.Reflection;
using System.Security.Cryptography;

namespace Kestrin.Content;

/// <summary>
/// The build identity of the generators; cached pictures and sounds are keyed by it. It is taken from the module
/// ids of this assembly and of SkiaSharp, which a deterministic build changes exactly when their code (or
/// anything else compiled into them) changes: a changed painter never serves pictures of the old one.
/// </summary>
public static class ContentVersion
{
    /// <summary>The identity of this build's generators: 16 hex digits, stable across runs of the same build.</summary>
    public static string Current { get; } = Of(typeof(ContentVersion).Assembly, typeof(SkiaSharp.SKBitmap).Assembly);

    /// <summary>A short hash of the module ids of the given assemblies, in order.</summary>
    public static string Of(params Assembly[] assemblies)
    {
        var ids = new byte[16 * assemblies.Length];
        for (int i = 0; i < assemblies.Length; i++)
            assemblies[i].ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(16 * i, 16));
        return Convert.ToHexStringLower(SHA256.HashData(ids), 0, 8);
    }
}
