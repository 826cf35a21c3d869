namespace Kestrin.Game.Save;

/// <summary>How reading one of the save files went.</summary>
public enum SaveFileAccess
{
    /// <summary>It read and decoded.</summary>
    Read,
    /// <summary>It is not there.</summary>
    Missing,
    /// <summary>It could not be opened or read (permission, a disk error): nothing is known of its content, so it is left alone.</summary>
    Unopenable,
    /// <summary>It read but does not decode into a record: damaged, cut short or foreign.</summary>
    Damaged,
}
