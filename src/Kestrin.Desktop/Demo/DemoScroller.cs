using Kestrin.Engine.Objects;

namespace Kestrin.Desktop.Demo;

/// <summary>Scrolls a tall column of texts through a clipped panel, over and over.</summary>
internal sealed class DemoScroller : Component
{
    public float speed = 60f, span = 600f, start;

    protected override void Update()
    {
        var p = transform.LocalPosition;
        p.Y = start + ((float)Time.time * speed) % span;
        transform.LocalPosition = p;
    }
}
