/*
 * Pins the keyboard key that GamepadBridge.KeyFor returns for each listed gamepad button; the
 * mapping is called directly, so the test opens neither a window nor a gamepad.
 */
using Kestrin.Desktop.Hosting;
using Kestrin.Engine.Input;
using Raylib_cs;

namespace Kestrin.Desktop.Tests.Hosting;

public class GamepadBridgeTests
{
    /// <summary>
    /// Several buttons may share one key, but a button without a role, LeftTrigger1 here, must give
    /// KeyCode.None.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, KeyCode.Space)]
    [InlineData(GamepadButton.RightFaceRight, KeyCode.Space)]
    [InlineData(GamepadButton.RightFaceLeft, KeyCode.Space)]
    [InlineData(GamepadButton.RightFaceUp, KeyCode.Space)]
    [InlineData(GamepadButton.MiddleRight, KeyCode.Escape)]
    [InlineData(GamepadButton.MiddleLeft, KeyCode.Escape)]
    [InlineData(GamepadButton.LeftFaceUp, KeyCode.Up)]
    [InlineData(GamepadButton.LeftFaceDown, KeyCode.Down)]
    [InlineData(GamepadButton.LeftFaceLeft, KeyCode.Left)]
    [InlineData(GamepadButton.LeftFaceRight, KeyCode.Right)]
    [InlineData(GamepadButton.LeftTrigger1, KeyCode.None)]
    public void Every_face_button_is_the_finger_start_and_back_the_back_key_and_the_d_pad_the_arrows(GamepadButton button, KeyCode key)
    {
        Assert.Equal(key, GamepadBridge.KeyFor(button));
    }
}
