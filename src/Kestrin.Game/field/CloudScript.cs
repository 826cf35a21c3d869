using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>A pooled drifting cloud: picture, speed and size are chosen once, when the cloud is first made.</summary>
public class CloudScript : Component
{
    /// <summary>A cloud this far right has left the screen.</summary>
    public const float RightEdge = 6f;

    /// <summary>The pictures to choose from.</summary>
    public Sprite[] cloudSprites = Array.Empty<Sprite>();

    public float minSpeed = 0.004f;
    public float maxSpeed = 0.012f;
    public float minSize = 0.7f;
    public float maxSize = 1.4f;

    /// <summary>Drift to the right per frame, world units.</summary>
    public float speed;

    /// <summary>Scale of the cloud.</summary>
    public float size;

    protected override void Awake()
    {
        var random = Runtime.Random;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null && cloudSprites != null && cloudSprites.Length > 0)
            renderer.sprite = cloudSprites[random.Range(0, cloudSprites.Length)];
        speed = random.Range(minSpeed, maxSpeed);
        size = random.Range(minSize, maxSize);
        transform.LocalScale = new System.Numerics.Vector3(size, size, 1f);
    }

    // One bound delegate for every reuse of the cloud: binding a method afresh would allocate each time.
    private Action _check;

    protected override void OnEnable() => ExecutionOrderManager.Bind(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);

    protected override void OnDisable() => ExecutionOrderManager.Release(UpdateOrders.DestroyWalls, _check ??= CheckAndDestroy);

    protected override void Update()
    {
        var p = transform.LocalPosition;
        p.X += speed;
        transform.LocalPosition = p;
    }

    /// <summary>Back to the pool once below the camera's lower world boundary or past the right edge.</summary>
    public void CheckAndDestroy()
    {
        var p = transform.Position;
        if (p.Y < BackgroundSystem.cameraWorldBoundary || p.X > RightEdge) SubHeroBoneScript.ReturnToPool(gameObject);
    }
}
