namespace Kestrin.Game.Frame;

/// <summary>How a typing's duration is meant.</summary>
public static class TYPING_MODE
{
    /// <summary>The duration is for the whole text.</summary>
    public const int FIXEDTIME = 0;

    /// <summary>The duration is for each step.</summary>
    public const int EACHCHARTIME = 1;
}
