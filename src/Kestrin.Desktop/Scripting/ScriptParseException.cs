namespace Kestrin.Desktop.Scripting;

/// <summary>A play script line that cannot be understood; the message names the line and what is wrong.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(int line, string message) : base($"line {line}: {message}") { Line = line; }

    public int Line { get; }
}
