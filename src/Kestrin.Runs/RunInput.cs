namespace Kestrin.Runs;

/// <summary>One input of a run: what, on which frame of the run, and where on the 1080 × 1920 screen (y from the bottom).</summary>
public readonly record struct RunInput(RunInputKind Kind, int Frame, ushort X, ushort Y);
