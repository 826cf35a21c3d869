using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;

namespace Kestrin.Game.Raid;

/// <summary>Raid boss 2: a floating body with a light; its skill dims own hits to 90 %.</summary>
public class OnlineBoss2Script : OnlineBossParent
{
    public GameObject body, light, deathEffect;

    /// <summary>The sequences of this boss (those of its single-player twin).</summary>
    public Boss2Moves moves;

    protected override void Start()
    {
        moves = new Boss2Moves(this, body, light, deathEffect);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
