namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Where one frame's time went, in timestamp ticks: the game's update, drawing, waiting for the rasteriser to
/// finish, the pacer's wait for the frame's turn, and the swap that showed it; when it was shown, and whether
/// the frame belonged to a scene load (building, settling or preparing a new scene).
/// </summary>
public struct FrameStages
{
    public long Update, Draw, Finish, Wait, Present;

    /// <summary>The timestamp when the frame was shown (the swap returned).</summary>
    public long Presented;

    public bool Loading;
}
