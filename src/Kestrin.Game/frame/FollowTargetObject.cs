using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>Keeps its object at the target's position every frame.</summary>
public sealed class FollowTargetObject : Component
{
    public GameObject target;

    protected override void Update()
    {
        if (target != null && !target.IsDestroyed) transform.Position = target.transform.Position;
    }
}
