using System.Runtime.InteropServices;

namespace Kestrin.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries: on Linux its X11 window layer
/// crashes the process when there is no display to connect to, where the player should get one clear line.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>The one line to tell the player when there is no display, or null when there is one (or it cannot be told).</summary>
    public static string Problem(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
            return "Kestrin cannot open its window: there is no display (DISPLAY is not set). Start it from a desktop session, or under xvfb-run.";
        IntPtr connection;
        try { connection = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (connection == IntPtr.Zero)
            return $"Kestrin cannot open its window: the display '{display}' does not answer. Start it from a desktop session, or under xvfb-run.";
        XCloseDisplay(connection);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
