namespace Kestrin.Desktop.Scripting;

/// <summary>What one line of a play script does.</summary>
public enum ScriptCommand
{
    Wait,
    Press,
    Release,
    Click,
    Key,
    Type,
    Screenshot,
    Quit,
}
