using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// The window's place between starts and its full-screen switch: opens the window with the size and position it
/// had last time (the size from --size wins), F11 and Alt+Enter toggle a borderless full screen (the game stays
/// letterboxed in it), and the windowed size and position are written back when the game ends.
/// </summary>
public sealed class WindowKeeper
{
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly WindowPlacement _remembered;
    private int _x, _y, _width, _height;
    private bool _fullScreen, _known;

    /// <param name="path">The placement file, or null to remember nothing (scripted runs keep their window as given).</param>
    public WindowKeeper(string path, DesktopOptions options, DebugLog log)
    {
        _path = path;
        _log = log;
        _remembered = path == null ? null : WindowPlacement.Read(path);
        Width = options.WindowWidth;
        Height = options.WindowHeight;
        if (_remembered != null && !options.SizeGiven)
        {
            Width = _remembered.Width;
            Height = _remembered.Height;
        }
    }

    /// <summary>The size to open the window with.</summary>
    public int Width { get; }
    public int Height { get; }

    public bool IsFullScreen => _fullScreen;

    /// <summary>Puts the just-opened window where it was, if that place is still on a monitor, and back into full screen.</summary>
    public void AfterOpen()
    {
        if (_remembered == null) { Track(); return; }
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        bool placed = _remembered.IsOnScreen(monitors);
        if (placed) Raylib.SetWindowPosition(_remembered.X, _remembered.Y);
        Track();
        _log.Log(placed
            ? $"Window: {Width} x {Height} at ({_remembered.X}, {_remembered.Y}), as last time."
            : $"Window: {Width} x {Height}; the last place ({_remembered.X}, {_remembered.Y}) is on no monitor now.");
        if (_remembered.FullScreen) Toggle();
    }

    /// <summary>Once a frame: the full-screen keys, and the windowed place followed while not full screen.</summary>
    public void Poll()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter)) Toggle();
        else if (!_fullScreen) Track();
    }

    /// <summary>Switches between the window and a borderless window that fills the monitor.</summary>
    public void Toggle()
    {
        if (!_fullScreen) Track();
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        _log.Log(_fullScreen ? "Full screen." : "Windowed.");
    }

    // Minimised or mid-switch windows report no area: the last real place is kept.
    private void Track()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        (_x, _y, _width, _height) = ((int)p.X, (int)p.Y, w, h);
        _known = true;
    }

    /// <summary>Writes the windowed size and position and whether it was full screen, for the next start.</summary>
    public void Save()
    {
        if (_path == null || !_known) return;
        var placement = new WindowPlacement(_x, _y, _width, _height, _fullScreen);
        try { placement.Write(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"The window's place could not be kept in '{_path}': {e.Message}");
        }
    }
}
