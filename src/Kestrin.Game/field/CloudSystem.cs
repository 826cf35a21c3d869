using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>
/// Creates the drifting clouds; their pattern follows the phase of the run: a calm drift before the release, a
/// stream falling past the hero during the dash, and a calm drift again once the attack has ended.
/// </summary>
public class CloudSystem : Component
{
    /// <summary>Clouds made when the scene starts.</summary>
    public const int FirstCloudCount = 5;

    public float minDelay = 2f;
    public float maxDelay = 4f;
    public float shootMinDelay = 0.08f;
    public float shootMaxDelay = 0.2f;
    public int minCloudCount = 1;
    public int maxCloudCount = 3;

    /// <summary>Set until the dash pattern has started.</summary>
    public bool once = true;

    /// <summary>The running cloud sequence.</summary>
    public Coroutine cloudSequence;

    protected override void Awake() => ExecutionOrderManager.Bind(StartOrders.SecondInit, InitiateClouds);

    /// <summary>Starts the calm drift and makes the first clouds.</summary>
    public void InitiateClouds()
    {
        cloudSequence = StartCoroutine(NormalSequence());
        var random = Runtime.Random;
        float camY = CameraPosition().Y;
        for (int i = 0; i < FirstCloudCount; i++)
            CreateCloud(new Vector3(random.Range(-4f, 4f), camY + random.Range(4, 6), random.Range(105f, 110f)));
    }

    protected override void Update()
    {
        if (!once) return;
        var attack = AttackSystem.instance;
        if (attack == null || !attack.isJumped) return;
        cloudSequence?.Stop();
        cloudSequence = StartCoroutine(DashSequence());
        once = false;
    }

    private IEnumerator NormalSequence() => DriftSequence(endOfRun: false);

    private IEnumerator DriftSequence(bool endOfRun)
    {
        var random = Runtime.Random;
        while (true)
        {
            for (double until = Time.time + random.Range(minDelay, maxDelay); Time.time < until;) yield return null;
            int n = random.Range(minCloudCount, maxCloudCount);
            var cam = CameraPosition();
            for (int i = 0; i < n; i++)
            {
                float y = cam.Y + (endOfRun ? random.Range(-6, 6) : random.Range(4, 6));
                CreateCloud(new Vector3(cam.X - 7f, y, random.Range(105f, 110f)));
            }
        }
    }

    private IEnumerator DashSequence()
    {
        var random = Runtime.Random;
        while (true)
        {
            // Counting frames instead of a wait object: the dash must not allocate while it streams clouds.
            for (double until = Time.time + random.Range(shootMinDelay, shootMaxDelay); Time.time < until;) yield return null;
            int n = random.Range(minCloudCount, maxCloudCount);
            float camY = CameraPosition().Y;
            for (int i = 0; i < n; i++)
                CreateCloud(new Vector3(random.Range(-2f, 2f), camY + random.Range(6, 8), random.Range(105, 110)));
            // The batch whose wait saw the attack end still streams past the falling hero.
            if (PlayerParents.isGameEnd) break;
        }
        cloudSequence = StartCoroutine(DriftSequence(endOfRun: true));
    }

    /// <summary>A cloud from the pool under this system, at a world position; none without a pool or template.</summary>
    public GameObject CreateCloud(Vector3 position)
    {
        var cloud = ObjectPooler.instance?.Instantiate("CloudObject");
        if (cloud == null) return null;
        cloud.transform.SetParent(transform, false);
        cloud.transform.Position = position;
        return cloud;
    }

    private Vector3 CameraPosition()
    {
        var camera = Runtime.Rendering.MainCamera;
        return camera != null ? camera.transform.Position : Vector3.Zero;
    }
}
