using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Desktop.Demo;

/// <summary>Fills and empties a filled image like a charging bar.</summary>
internal sealed class DemoFillBar : Component
{
    protected override void Update()
    {
        var image = GetComponent<Image>();
        float t = (float)Time.time % 2f;
        image.fillAmount = t < 1f ? t : 2f - t;
    }
}
