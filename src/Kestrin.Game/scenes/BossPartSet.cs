using Kestrin.Engine.Objects;

namespace Kestrin.Game.Scenes;

/// <summary>The parts of one boss as its template builds them (a part a boss lacks stays null).</summary>
public sealed class BossPartSet
{
    public GameObject Body, LeftHand, RightHand, Light, Head, DeathEffect;
}
