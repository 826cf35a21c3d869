using Kestrin.Engine.Objects;
using Kestrin.Game.Field;

namespace Kestrin.Game.Boss;

/// <summary>Boss 4: a body that glitches the screen with noise.</summary>
public class Boss4Script : BossParents
{
    public GameObject body, deadEffect;

    /// <summary>The scene's "NoiseCanvas".</summary>
    public NoiseCanvasManager noiseCanvas;

    /// <summary>The sequences of this boss (shared with its raid twin).</summary>
    public Boss4Moves moves;

    protected override void Start()
    {
        moves = new Boss4Moves(this, body, deadEffect, noiseCanvas ??= Runtime.Scenes.Find("NoiseCanvas")?.GetComponent<NoiseCanvasManager>());
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
