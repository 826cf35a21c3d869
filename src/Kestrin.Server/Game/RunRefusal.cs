namespace Kestrin.Server.Game;

/// <summary>Why the server would not rank a posted run recording (or <see cref="None"/>: it verified).</summary>
public enum RunRefusal
{
    None,
    Damaged,
    AnotherAccount,
    DifferentVersion,
    Offline,
    NotIssued,
    EditedState,
    EditedInput,
    ScoreAboveInputs,
    SeedUsedTwice,
}
