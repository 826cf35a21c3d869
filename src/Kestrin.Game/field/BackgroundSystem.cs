using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>The tower: stacks the walls of the floors, recycles those below the camera and drifts the mountain backdrop.</summary>
public class BackgroundSystem : Component
{
    public static BackgroundSystem instance;

    /// <summary>
    /// World height below which walls, clouds and effects are recycled; recomputed every frame by the tower.
    /// Until a tower computes it nothing lies below it.
    /// </summary>
    public static float cameraWorldBoundary = float.NegativeInfinity;

    /// <summary>Height of one floor, world units.</summary>
    public float wallHeight = 8.59f;

    /// <summary>Height offset of the next wall.</summary>
    public float lastWallY;

    /// <summary>World height of the first wall.</summary>
    public float initY;

    /// <summary>Walls created at start (and kept alive).</summary>
    public int wallCount = 10;

    public int enemyCountPerOneFloor = 1;

    /// <summary>Height of the wall picture in screen pixels.</summary>
    public int wallSpriteSizeY = 1649;

    public GameObject backgroundMountain;
    public float backgroundDownSpeedFast = 0.02f;
    public float backgroundDownSpeedSlow = 0.004f;
    public float backgroundDownSpeed;

    /// <summary>Whether new walls get enemies.</summary>
    public bool IsCreatingEnemy = true;

    private Sprite _fallbackTower;
    private bool _fallbackLoaded;

    protected override void Awake()
    {
        instance = this;
        // A boundary left over from the previous scene must not recycle this scene's first walls.
        cameraWorldBoundary = float.NegativeInfinity;
        ExecutionOrderManager.Bind(StartOrders.Init, Init);
        ExecutionOrderManager.Bind(UpdateOrders.UpdateCameraBoundary, UpdateCameraWorldBoundary);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Start phase <c>Init</c>: builds the first floors.</summary>
    public void Init()
    {
        for (int i = 0; i < wallCount; i++) AddWall();
    }

    /// <summary>The current theme's wall picture (none: the theme has no tower).</summary>
    public Sprite TowerSprite()
    {
        var manager = BackgroundManager.instance;
        if (manager != null && EngineObject.IsAlive(manager)) return manager.tower;
        // Without an ambience in the scene the tower still shows the theme's wall.
        if (!_fallbackLoaded)
        {
            _fallbackLoaded = true;
            int theme = SaveManager.PlayerData?.myBackground ?? 0;
            _fallbackTower = Kestrin.Content.Pictures.PictureCatalog.HasTower(theme) ? Runtime.Resources.Load<Sprite>("NewBG/" + theme + "/Tower") : null;
        }
        return _fallbackTower;
    }

    /// <summary>Adds one floor on top of the tower, with its enemies.</summary>
    public void AddWall()
    {
        var wall = ObjectPooler.instance?.Instantiate("Wall");
        if (wall == null) return;
        var renderer = wall.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            var tower = TowerSprite();
            renderer.sprite = tower;
            renderer.enabled = tower != null;
        }
        wall.transform.SetParent(transform, false);
        wall.transform.Position = new Vector3(0, lastWallY + initY, 100);
        if (IsCreatingEnemy)
        {
            var spawner = EnemySpawner.instance;
            float wallY = wall.transform.Position.Y;
            for (int i = 1; i <= enemyCountPerOneFloor; i++)
                spawner?.CreateEnemy(wallY - wallHeight / 2 + wallHeight / enemyCountPerOneFloor * i);
        }
        lastWallY += wallHeight;
    }

    /// <summary>Per-frame phase <c>UpdateCameraBoundary</c>: a wall's height below the bottom of the screen.</summary>
    public void UpdateCameraWorldBoundary()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(camera.transform.Position) - new Vector3(0, wallSpriteSizeY + 960, 0);
        cameraWorldBoundary = camera.ScreenToWorldPoint(screen).Y;
    }

    protected override void Update()
    {
        if (backgroundMountain == null || backgroundDownSpeed == 0) return;
        var p = backgroundMountain.transform.LocalPosition;
        backgroundMountain.transform.LocalPosition = new Vector3(p.X, p.Y - backgroundDownSpeed, p.Z);
    }

    public void GoBackgroundDownFast() => backgroundDownSpeed = backgroundDownSpeedFast;
    public void GoBackgroundDownSlow() => backgroundDownSpeed = backgroundDownSpeedSlow;
    public void StopBackgroundDown() => backgroundDownSpeed = 0;
}
