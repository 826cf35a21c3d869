namespace Kestrin.Content.Pictures;

/// <summary>
/// The timing bar's pictures as the field uses them: the fill's width in the frame's pixels and the share of the
/// fill from which a release counts as correct, which the frame marks as its pale top zone.
/// </summary>
public static class TimingBarLayout
{
    /// <summary>Width of the fill picture; the frame is 800 wide and the fill sits centred in it.</summary>
    public const int FillWidth = 760;

    /// <summary>Bar values from here to the top are a correct release (the last step of the 50 the bar fills in).</summary>
    public const float CorrectFrom = 0.98f;
}
