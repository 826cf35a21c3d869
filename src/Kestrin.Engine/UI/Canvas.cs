using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>
/// A screen-space layer of interface elements. Canvases draw above the world, ordered by sorting order and then by
/// plane distance (a nearer canvas is in front). Its object sits at the screen centre; child units are screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder { get; set; }
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceCamera;

    /// <summary>Distance from the camera; with equal sorting orders the smaller distance is in front.</summary>
    public float planeDistance { get; set; } = 100f;

    internal long Sequence;

    protected internal override void Awake()
    {
        if (transform.Parent == null)
        {
            transform.LocalPosition = new Vector3(540, 960, 0);
            var rt = RectTransform.Of(gameObject);
            rt.sizeDelta = new Vector2(1080, 1920);
        }
    }

    protected internal override void OnEnable() => Runtime.Rendering.AddCanvas(this);
    protected internal override void OnDisable() => Runtime.Rendering.RemoveCanvas(this);
}
