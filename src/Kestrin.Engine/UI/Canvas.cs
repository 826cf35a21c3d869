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

    /// <summary>
    /// A nested canvas draws (and catches the pointer) as part of its parent canvas unless it overrides the sorting,
    /// in which case its own sorting order and plane distance place it.
    /// </summary>
    public bool overrideSorting { get; set; }

    internal long Sequence;

    /// <summary>The nearest canvas above this one in the hierarchy, or null for a root canvas.</summary>
    public Canvas parentCanvas
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The canvas whose sorting order and plane distance place this one: itself, or the parent it draws with.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSorting)
            {
                var p = c.parentCanvas;
                if (p == null) break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>How many canvases lie above this one.</summary>
    internal int NestingDepth
    {
        get
        {
            int d = 0;
            for (var p = parentCanvas; p != null; p = p.parentCanvas) d++;
            return d;
        }
    }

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
