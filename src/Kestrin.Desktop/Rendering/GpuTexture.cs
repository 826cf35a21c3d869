namespace Kestrin.Desktop.Rendering;

/// <summary>A texture on the graphics card, kept in an engine texture's BackendHandle after its first draw.</summary>
public sealed class GpuTexture
{
    public GpuTexture(Raylib_cs.Texture2D texture) { Texture = texture; }

    public Raylib_cs.Texture2D Texture { get; }
    public uint Id => Texture.Id;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
