using System.Numerics;
using Kestrin.Engine.Input;

namespace Kestrin.Desktop.Scripting;

/// <summary>One parsed line of a play script, with the line number it came from.</summary>
public sealed record ScriptAction(ScriptCommand Command, int Line)
{
    /// <summary>Frames to wait.</summary>
    public int Frames { get; init; }

    /// <summary>Screen position of a press (pixels of 1080 × 1920, y from the bottom).</summary>
    public Vector2 Position { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>Object name, typed text or screenshot path.</summary>
    public string Text { get; init; }

    public override string ToString() => Command switch
    {
        ScriptCommand.Wait => $"line {Line}: wait {Frames}",
        ScriptCommand.Press => FormattableString.Invariant($"line {Line}: press {Position.X} {Position.Y}"),
        ScriptCommand.Key => $"line {Line}: key {Key}",
        ScriptCommand.Click or ScriptCommand.Type or ScriptCommand.Screenshot => $"line {Line}: {Command.ToString().ToLowerInvariant()} {Text}",
        _ => $"line {Line}: {Command.ToString().ToLowerInvariant()}",
    };
}
