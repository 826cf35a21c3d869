using System.Numerics;

namespace Kestrin.Engine.Input;

/// <summary>
/// Pointer and keyboard state of the current frame. Positions are pixels of the 1080 × 1920 screen
/// with y counted from the bottom. Hosts feed raw events; the runtime turns them into per-frame edges.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.F12 + 1;

    private bool _rawDown;
    private Vector2 _rawPosition;
    private bool _pressEvent, _releaseEvent;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keyEvent = new bool[KeyCount];
    private readonly bool[] _keyDownFrame = new bool[KeyCount];
    private readonly bool[] _keyDownSinceFixed = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedThisFrame = "";

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in screen pixels, y from the bottom.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True when this frame's pointer press (or the current hover) is over an interactive interface element.</summary>
    public bool PointerOverUI { get; internal set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText => _typedThisFrame;

    /// <summary>Set by the runtime while fixed steps run, so a key press is seen by exactly one fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    // ---- raw events from a host ----

    public void FeedPointerMove(Vector2 screenPosition) => _rawPosition = screenPosition;

    public void FeedPointerPress(Vector2 screenPosition)
    {
        _rawPosition = screenPosition;
        if (!_rawDown) _pressEvent = true;
        _rawDown = true;
    }

    public void FeedPointerRelease(Vector2 screenPosition)
    {
        _rawPosition = screenPosition;
        if (_rawDown) _releaseEvent = true;
        _rawDown = false;
    }

    public void FeedKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (down && !_rawKeys[k]) _keyEvent[k] = true;
        _rawKeys[k] = down;
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void FeedKeyTap(KeyCode key)
    {
        _keyEvent[(int)key] = true;
    }

    public void FeedText(string text) => _typed.Append(text);

    // ---- queries ----

    /// <summary>
    /// The key went down this frame; inside fixed steps, since the previous fixed step, so every component of the
    /// one step that follows a press sees it and later steps do not.
    /// </summary>
    public bool GetKeyDown(KeyCode key)
    {
        int k = (int)key;
        return InFixedStep ? _keyDownSinceFixed[k] : _keyDownFrame[k];
    }

    /// <summary>Called by the runtime after each fixed step: the presses it saw are used up.</summary>
    internal void EndFixedStep() => Array.Clear(_keyDownSinceFixed);

    public bool GetKey(KeyCode key) => _keyHeld[(int)key];

    /// <summary>Turns the raw events since the last frame into this frame's edges.</summary>
    public void BeginFrame()
    {
        var previous = PointerPosition;
        PointerDown = _pressEvent;
        PointerUp = _releaseEvent;
        PointerHeld = _rawDown;
        PointerPosition = _rawPosition;
        PointerDelta = PointerPosition - previous;
        _pressEvent = _releaseEvent = false;
        for (int k = 0; k < KeyCount; k++)
        {
            _keyDownFrame[k] = _keyEvent[k];
            if (_keyEvent[k]) _keyDownSinceFixed[k] = true;
            _keyHeld[k] = _rawKeys[k];
            _keyEvent[k] = false;
        }
        if (_typed.Length > 0) { _typedThisFrame = _typed.ToString(); _typed.Clear(); }
        else _typedThisFrame = "";
        PointerOverUI = false;
    }
}
