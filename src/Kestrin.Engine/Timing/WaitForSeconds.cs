namespace Kestrin.Engine.Timing;

/// <summary>Waits the given seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
