using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;

namespace Kestrin.Game.Raid;

/// <summary>Raid boss 4: a body that glitches the screen; its skill scrambles own hits to 80 %.</summary>
public class OnlineBoss4Script : OnlineBossParent
{
    public GameObject body, deadEffect;

    /// <summary>The scene's "NoiseCanvas".</summary>
    public NoiseCanvasManager noiseCanvas;

    /// <summary>The sequences of this boss (those of its single-player twin).</summary>
    public Boss4Moves moves;

    protected override void Start()
    {
        moves = new Boss4Moves(this, body, deadEffect, noiseCanvas ??= Runtime.Scenes.Find("NoiseCanvas")?.GetComponent<NoiseCanvasManager>());
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
