namespace Kestrin.Engine.Input;

/// <summary>Keys the game and its text fields listen to.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F12,
}
