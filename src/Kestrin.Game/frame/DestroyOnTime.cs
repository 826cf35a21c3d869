using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Game.Field;

namespace Kestrin.Game.Frame;

/// <summary>
/// A self-recycling effect: after its particle effect's duration (game time) it is destroyed or given back to the
/// pool, and it is given back at once when it falls below the camera's lower world boundary.
/// </summary>
public sealed class DestroyOnTime : Component
{
    /// <summary>At the end of its time the object is destroyed (true) or given back to the pool (false).</summary>
    public bool destroyOrReturnToPool = true;

    protected override void OnEnable()
    {
        var effect = GetComponentInChildren<ParticleSystem>();
        if (effect != null) StartCoroutine(Timer(effect.duration)); // stops by itself when the object is disabled
        ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, CheckAndDestroy);
    }

    protected override void OnDisable()
    {
        ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, CheckAndDestroy);
    }

    private IEnumerator Timer(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (destroyOrReturnToPool) Destroy(gameObject);
        else GiveBack();
    }

    /// <summary>Gives the object back to the pool once it is below the camera's lower world boundary.</summary>
    public void CheckAndDestroy()
    {
        if (transform.Position.Y < BackgroundSystem.cameraWorldBoundary) GiveBack();
    }

    private void GiveBack()
    {
        var pool = ObjectPooler.instance;
        // An effect the pool did not hand out would otherwise linger for ever.
        if (pool == null || !pool.ReturnToPool(gameObject)) Destroy(gameObject);
    }
}
