using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.UI;

/// <summary>An interface picture stretched to its rectangle (a plain colour without a sprite).</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite sprite { get; set; }
    public ImageType type { get; set; }
    public FillMethod fillMethod { get; set; }

    /// <summary>Fill from the left or bottom when true (the default); from the other side otherwise.</summary>
    public bool fillOrigin { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool preserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = new System.Numerics.Vector2(sprite.rect.width, sprite.rect.height);
    }
}
