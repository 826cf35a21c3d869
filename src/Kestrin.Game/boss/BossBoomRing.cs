using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Boss;

/// <summary>The shockwave of a boss's death: a ring that grows and fades each time its effect is shown.</summary>
public class BossBoomRing : Component
{
    public float seconds = 0.7f, fromScale = 0.6f, toScale = 5f;

    private SpriteRenderer _ring;
    private float _elapsed;

    protected override void Awake() => _ring = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => _elapsed = 0;

    protected override void Update()
    {
        if (_ring == null || _elapsed > seconds) return;
        _elapsed += Time.deltaTime;
        float t = Math.Min(1f, _elapsed / seconds);
        float eased = 1 - (1 - t) * (1 - t);
        float s = fromScale + (toScale - fromScale) * eased;
        transform.LocalScale = new Vector3(s, s, 1);
        _ring.color = _ring.color.WithAlpha(1 - t);
    }
}
