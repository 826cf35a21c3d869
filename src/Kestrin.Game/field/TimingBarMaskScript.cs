using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>A sprite mask that follows the timing bar on screen, so the fill shows only inside the bar's shape.</summary>
public class TimingBarMaskScript : Component
{
    /// <summary>The bar object.</summary>
    public GameObject timingBar;

    /// <summary>The mask's size on screen.</summary>
    public Vector2 barDeltaSize;

    /// <summary>Share of the bar width by which the mask is shifted (1: exactly on the bar).</summary>
    public float destroyOriginal = 1f;

    private ScreenToWorldAdjuster _adjuster;
    private bool _ready;

    protected override void Awake()
    {
        ExecutionOrderManager.Bind(StartOrders.TimingBarMaskInit, Init);
    }

    /// <summary>Start phase <c>TimingBarMaskInit</c>: takes the bar's picture and size.</summary>
    public void Init()
    {
        _adjuster = GetComponent<ScreenToWorldAdjuster>();
        var camera = Runtime.Rendering.MainCamera;
        if (timingBar == null || camera == null) return;
        var barRenderer = timingBar.GetComponent<SpriteRenderer>();
        var sprite = barRenderer?.sprite;
        var own = GetComponent<SpriteRenderer>();
        if (own != null) own.sprite = sprite;
        var mask = GetComponent<SpriteMask>();
        if (mask != null) mask.sprite = sprite;

        // The bar is hidden (scale 0) at start: its size on screen is the size it is shown at while charging.
        float shown = AttackSystem.instance != null ? AttackSystem.instance.timingBarScale : timingBar.transform.LocalScale.X;
        var spriteSize = sprite != null ? sprite.rect.size : Vector2.Zero;
        barDeltaSize = spriteSize * shown + new Vector2(0, 300);
        if (_adjuster != null)
        {
            _adjuster.spriteSize = spriteSize;
            _adjuster.SetDeltaSize(barDeltaSize);
            _adjuster.SetPositionByScreen(BarScreenPoint(camera) + camera.transform.Position + new Vector3(barDeltaSize.X, 0, 0));
        }
        _ready = true;
    }

    private Vector3 BarScreenPoint(Camera camera) => camera.WorldToScreenPoint(timingBar.transform.Position);

    protected override void Update()
    {
        if (!_ready || _adjuster == null) return;
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        // The camera's own screen point is the screen centre: its vertical offset from 960 is how far the view moved.
        float cameraOffset = camera.WorldToScreenPoint(camera.transform.Position).Y - 960f;
        _adjuster.SetPositionByScreen(BarScreenPoint(camera) + new Vector3(barDeltaSize.X * (1 - destroyOriginal), cameraOffset, 0));
    }
}
