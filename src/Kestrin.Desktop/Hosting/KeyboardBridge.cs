using Kestrin.Engine.Input;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Hands the keyboard to the game: key states for the keys the game knows (a gamepad's buttons held count as their
/// keys, see <see cref="GamepadBridge"/>), typed characters, and Backspace and Return also as "\b" and "\n" in the
/// typed text (text fields read them there, with key repeat).
/// </summary>
public static class KeyboardBridge
{
    private static readonly (KeyboardKey raylib, KeyCode key)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up),
        (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Home, KeyCode.Home),
        (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.F12, KeyCode.F12),
    };

    /// <summary>Feeds this frame's real keyboard into the input state.</summary>
    public static void Poll(InputState input)
    {
        // Alt+Enter belongs to the window (full screen): that Return never reaches the game.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (raylib, key) in Keys)
        {
            if (alt && key == KeyCode.Return) { input.FeedKey(key, false); continue; }
            bool down = Raylib.IsKeyDown(raylib) || (key == KeyCode.Return && Raylib.IsKeyDown(KeyboardKey.KpEnter)) || GamepadBridge.Held(key);
            input.FeedKey(key, down);
            bool pressed = Raylib.IsKeyPressed(raylib) || (key == KeyCode.Return && Raylib.IsKeyPressed(KeyboardKey.KpEnter));
            bool repeat = Raylib.IsKeyPressedRepeat(raylib);
            if (repeat) input.FeedKeyTap(key);
            if (pressed || repeat) FeedControlText(input, key);
        }
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c >= 32) input.FeedText(char.ConvertFromUtf32(c));
    }

    /// <summary>A press and release of a key within one frame, as a script's "key" line does it.</summary>
    public static void Tap(InputState input, KeyCode key)
    {
        input.FeedKeyTap(key);
        FeedControlText(input, key);
    }

    private static void FeedControlText(InputState input, KeyCode key)
    {
        if (key == KeyCode.Backspace) input.FeedText("\b");
        else if (key == KeyCode.Return) input.FeedText("\n");
    }
}
