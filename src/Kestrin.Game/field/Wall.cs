using Kestrin.Engine.Objects;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>One floor's wall segment of the tower; recycles itself once it falls below the camera.</summary>
public class Wall : Component
{
    // One delegate for the wall's whole life: recycling binds and releases it often.
    private Action _check;

    protected override void OnEnable() => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);

    protected override void OnDisable() => ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);

    /// <summary>Per-frame phase <c>DestroyWalls</c>: below the boundary the wall goes back to the pool and a new floor is added on top.</summary>
    public void CheckAndDestroy()
    {
        if (transform.Position.Y >= BackgroundSystem.cameraWorldBoundary) return;
        if (ObjectPooler.instance == null || !ObjectPooler.instance.ReturnToPool(gameObject)) Destroy(gameObject);
        BackgroundSystem.instance?.AddWall();
    }

    /// <summary>Does nothing.</summary>
    public void SetWall() { }
}
