using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>Boss 2: a floating body with a light.</summary>
public class Boss2Script : BossParents
{
    public GameObject body, light, deathEffect;

    /// <summary>The sequences of this boss (shared with its raid twin).</summary>
    public Boss2Moves moves;

    protected override void Start()
    {
        moves = new Boss2Moves(this, body, light, deathEffect);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
