namespace Kestrin.Engine.Timing;

/// <summary>Resumes after the frame's late update, before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
