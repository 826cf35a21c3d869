using Kestrin.Desktop.Hosting;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.UI;

namespace Kestrin.Desktop.Scripting;

/// <summary>
/// Plays a script against a running game, one step after each drawn frame. An input action (press, release,
/// key, type) takes effect in the next frame; a click presses the element's centre for one frame and releases
/// it for one; a screenshot captures the frame just drawn; "wait N" lets N frames pass.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptAction> _actions;
    private readonly GameRuntime _runtime;
    private readonly Action<string> _screenshot;
    private int _next;
    private int _wait;
    private bool _releasePending;

    /// <param name="screenshot">Saves the frame just drawn as a PNG at a path; throws when it cannot.</param>
    public ScriptRunner(IReadOnlyList<ScriptAction> actions, GameRuntime runtime, Action<string> screenshot)
    {
        _actions = actions;
        _runtime = runtime;
        _screenshot = screenshot;
    }

    /// <summary>Why the script stopped early (an element to click was missing, a screenshot failed), or null.</summary>
    public string Failure { get; private set; }

    /// <summary>The action being waited on or run, for messages.</summary>
    public ScriptAction Current { get; private set; }

    /// <summary>Runs what is due after a drawn frame; false once the script has ended (last line, quit or failure).</summary>
    public bool AfterFrame()
    {
        if (Failure != null) return false;
        if (_wait > 0 && --_wait > 0) return true;
        if (_releasePending)
        {
            _releasePending = false;
            _runtime.Input.FeedPointerRelease(_runtime.Input.PointerPosition);
            _wait = 1;
            return true;
        }
        while (_next < _actions.Count)
        {
            var a = Current = _actions[_next++];
            try
            {
                if (!Run(a)) return false;
            }
            catch (Exception e)
            {
                Failure = $"Script {a} failed: {e.Message}";
                return false;
            }
            if (_wait > 0) return true;
        }
        return false;
    }

    /// <summary>Runs one action; false when it ends the script.</summary>
    private bool Run(ScriptAction a)
    {
        var input = _runtime.Input;
        switch (a.Command)
        {
            case ScriptCommand.Wait:
                _wait = a.Frames;
                return true;
            case ScriptCommand.Press:
                input.FeedPointerPress(a.Position);
                _wait = 1;
                return true;
            case ScriptCommand.Release:
                input.FeedPointerRelease(input.PointerPosition);
                _wait = 1;
                return true;
            case ScriptCommand.Click:
                var o = _runtime.Scenes.Find(a.Text);
                if (o == null) throw new InvalidOperationException($"no active object named '{a.Text}' to click.");
                var rt = o.GetComponent<RectTransform>();
                if (rt == null) throw new InvalidOperationException($"'{a.Text}' is not an interface element.");
                input.FeedPointerPress(rt.ScreenRect.center);
                _releasePending = true;
                _wait = 1;
                return true;
            case ScriptCommand.Key:
                KeyboardBridge.Tap(input, a.Key);
                _wait = 1;
                return true;
            case ScriptCommand.Type:
                input.FeedText(a.Text);
                _wait = 1;
                return true;
            case ScriptCommand.Screenshot:
                _screenshot(a.Text);
                return true;
            case ScriptCommand.Quit:
                return false;
            default:
                throw new InvalidOperationException($"unhandled action {a.Command}.");
        }
    }
}
