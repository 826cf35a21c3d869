using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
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

    // Pooled effects come and go many times a run: the timer is a countdown of our own and the bound check one
    // delegate, so a reuse allocates nothing.
    private Action _check;
    private float _remaining;
    private bool _timing;

    protected override void OnEnable()
    {
        var effect = GetComponentInChildren<ParticleSystem>();
        _timing = effect != null;
        _remaining = _timing ? effect.duration : 0f;
        ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);
    }

    protected override void OnDisable()
    {
        _timing = false;
        ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);
    }

    protected override void Update()
    {
        if (!_timing) return;
        _remaining -= Time.deltaTime;
        if (_remaining > 0f) return;
        _timing = false;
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
