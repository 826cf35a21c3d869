using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>What a boss's sequences need of the boss they move: the single-player boss and the raid boss both offer it.</summary>
public interface IBossHost
{
    /// <summary>The boss component; its routines carry the sequences.</summary>
    Component Owner { get; }

    /// <summary>The finishing blow lands: the hero (or every raid slot) dies.</summary>
    void HeroDies();

    /// <summary>The fight is over: the result popup opens.</summary>
    void EndGame(bool isSuccess);

    /// <summary>Idle again after an attacked sequence.</summary>
    void CallIdleAnimation();
}
