namespace Kestrin.Game.Save;

/// <summary>Tells the save manager whether the hero is mid-dash, when saving would stall the flight; the field's attack system provides it.</summary>
public interface IHeroJumpState
{
    /// <summary>True while the hero is in the middle of a jump.</summary>
    bool IsHeroJumping { get; }
}
