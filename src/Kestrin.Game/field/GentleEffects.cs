using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>
/// The player's "reduce flashing" choice, read where the game flashes or shakes: no full-screen white flash, no
/// screen noise, parts flash faintly and shakes are gentler.
/// </summary>
public static class GentleEffects
{
    /// <summary>How much of a shake or a part's flash is left with the choice on.</summary>
    public const float Share = 0.3f;

    /// <summary>True when the saved record asks for gentler effects.</summary>
    public static bool On => SaveManager.PlayerData?.reduceFlashing.Value == true;

    /// <summary>A shake's strength (or a part's flash power) as the choice leaves it.</summary>
    public static float Soften(float strength) => On ? strength * Share : strength;
}
