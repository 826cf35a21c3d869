using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>The knocked-out creature of an enemy death: tips over, sinks and fades while the burst plays.</summary>
public class EnemyDeathPicture : Component
{
    /// <summary>Alpha lost per frame.</summary>
    public float fadePerFrame = 0.04f;

    /// <summary>Fall per frame, world units.</summary>
    public float sinkPerFrame = 0.02f;

    private SpriteRenderer _renderer;

    protected override void OnEnable()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.color = _renderer.color.WithAlpha(1);
        transform.LocalRotation = 0;
    }

    protected override void Update()
    {
        if (_renderer == null) return;
        var c = _renderer.color;
        if (c.a > 0) _renderer.color = c.WithAlpha(MathF.Max(0, c.a - fadePerFrame));
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y - sinkPerFrame, p.Z);
        transform.LocalRotation -= 1.5f;
    }
}
