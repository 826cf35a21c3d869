using System.Globalization;
using System.Text;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in a small text file of the data folder
/// ("window.txt", one "name=value" a line) so the next start opens it the same way. The host reads it before the
/// window opens and writes it when the game ends; a missing or damaged file only means the default window.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.txt";

    /// <summary>The smallest and largest window a file may ask for.</summary>
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    /// <summary>How much of the window's top-left corner must lie on a monitor for the remembered place to be used.</summary>
    public const int VisibleCorner = 64;

    /// <summary>The placement a file's text describes, or null when a value is missing or out of range.</summary>
    public static WindowPlacement Parse(string text)
    {
        if (text == null) return null;
        int? x = null, y = null, w = null, h = null;
        bool full = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var name = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (name == "fullscreen") { full = value == "true"; continue; }
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return null;
            switch (name)
            {
                case "x": x = n; break;
                case "y": y = n; break;
                case "width": w = n; break;
                case "height": h = n; break;
            }
        }
        if (x == null || y == null || w == null || h == null) return null;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        if (Math.Abs(x.Value) > MaxSide * 4 || Math.Abs(y.Value) > MaxSide * 4) return null;
        return new WindowPlacement(x.Value, y.Value, w.Value, h.Value, full);
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\nfullscreen={(FullScreen ? "true" : "false")}\n");

    /// <summary>
    /// True when the window's top-left corner (where its title bar is grabbed) lies on one of the monitors, given as
    /// (x, y, width, height): a place remembered on a monitor since unplugged is not used.
    /// </summary>
    public bool IsOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + VisibleCorner <= m.X + m.Width && Y + VisibleCorner <= m.Y + m.Height) return true;
        return false;
    }

    /// <summary>Reads the file; null when there is none or it cannot be read or understood.</summary>
    public static WindowPlacement Read(string path)
    {
        try { return File.Exists(path) ? Parse(File.ReadAllText(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes the file through a temporary file and a replace, so a crash never leaves half a file.</summary>
    public void Write(string path)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, Format(), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
