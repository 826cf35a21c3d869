using Kestrin.Engine.Input;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// A gamepad plays as the keyboard does: any face button is the finger (Space), Start and Back are the back key
/// (Escape), and the d-pad moves the focus (the arrow keys). The first connected pad counts.
/// </summary>
public static class GamepadBridge
{
    private const int MaxPads = 4;

    /// <summary>The key each gamepad button stands for.</summary>
    public static readonly (GamepadButton button, KeyCode key)[] Buttons =
    {
        (GamepadButton.RightFaceDown, KeyCode.Space),
        (GamepadButton.RightFaceRight, KeyCode.Space),
        (GamepadButton.RightFaceLeft, KeyCode.Space),
        (GamepadButton.RightFaceUp, KeyCode.Space),
        (GamepadButton.MiddleRight, KeyCode.Escape),
        (GamepadButton.MiddleLeft, KeyCode.Escape),
        (GamepadButton.LeftFaceUp, KeyCode.Up),
        (GamepadButton.LeftFaceDown, KeyCode.Down),
        (GamepadButton.LeftFaceLeft, KeyCode.Left),
        (GamepadButton.LeftFaceRight, KeyCode.Right),
    };

    /// <summary>The key a gamepad button stands for, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode KeyFor(GamepadButton button)
    {
        foreach (var (b, key) in Buttons) if (b == button) return key;
        return KeyCode.None;
    }

    /// <summary>Whether a button of the first connected pad that stands for this key is held now.</summary>
    public static bool Held(KeyCode key)
    {
        int pad = FirstPad();
        if (pad < 0) return false;
        foreach (var (b, k) in Buttons) if (k == key && Raylib.IsGamepadButtonDown(pad, b)) return true;
        return false;
    }

    private static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
