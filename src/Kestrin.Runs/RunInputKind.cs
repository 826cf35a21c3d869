namespace Kestrin.Runs;

/// <summary>What the finger did.</summary>
public enum RunInputKind : byte
{
    Press = 1,
    Release = 2,
    /// <summary>A popup took the finger mid-charge: the charge was called off.</summary>
    Cancel = 3,
    /// <summary>The bar released itself at its top (pet 3).</summary>
    SelfRelease = 4,
}
