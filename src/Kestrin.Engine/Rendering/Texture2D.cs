namespace Kestrin.Engine.Rendering;

/// <summary>Texture pixels (RGBA, 8 bits a channel, rows from the top). The renderer uploads them on first use.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[] rgbaPixels, string name = null)
    {
        if (rgbaPixels != null && rgbaPixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the texture size.", nameof(rgbaPixels));
        this.width = width;
        this.height = height;
        Pixels = rgbaPixels;
        Id = Interlocked.Increment(ref _nextId);
        this.name = name ?? $"texture{Id}"; // after the id, or every unnamed texture would be "texture0"
    }

    public int Id { get; }
    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>RGBA bytes, top row first; null once released after upload with <see cref="ReleasePixels"/>.</summary>
    public byte[] Pixels { get; private set; }

    // One bit a pixel (set where alpha is 255), kept when the pixels go: what is opaque decides what hides what.
    private ulong[] _opaqueBits;

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>What the renderer keeps for this texture (a GPU handle on the desktop).</summary>
    public object BackendHandle { get; set; }

    /// <summary>
    /// Drops the pixels once the graphics card holds them, keeping which pixels are opaque; reading them afterwards
    /// (<see cref="Pixels"/>, <see cref="GetPixel"/>) finds none.
    /// </summary>
    public void ReleasePixels()
    {
        var px = Pixels;
        if (px == null) return;
        var bits = new ulong[(px.Length / 4 + 63) / 64];
        for (int i = 0, n = px.Length / 4; i < n; i++)
            if (px[i * 4 + 3] == 255) bits[i >> 6] |= 1UL << (i & 63);
        _opaqueBits = bits;
        Pixels = null;
    }

    /// <summary>Whether opacity can be asked: the texture has its pixels, or had them before they were released.</summary>
    public bool KnowsOpacity => Pixels != null || _opaqueBits != null;

    /// <summary>Whether the pixel (x from the left, y from the top) is wholly opaque; false outside or when unknown.</summary>
    public bool IsOpaqueAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return false;
        int i = y * width + x;
        var px = Pixels;
        if (px != null) return px[i * 4 + 3] == 255;
        var bits = _opaqueBits;
        return bits != null && (bits[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>The colour of one pixel (x from the left, y from the top), or clear outside.</summary>
    public Mathematics.Color GetPixel(int x, int y)
    {
        if (Pixels == null || x < 0 || y < 0 || x >= width || y >= height) return Mathematics.Color.Clear;
        int i = (y * width + x) * 4;
        return Mathematics.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>A texture of one solid colour.</summary>
    public static Texture2D Solid(int width, int height, Mathematics.Color c, string name = null)
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(c.r * 255), g = (byte)(c.g * 255), b = (byte)(c.b * 255), a = (byte)(c.a * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(width, height, px, name);
    }
}
