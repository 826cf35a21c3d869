/*
 * Fades the sprite to black and back in a coroutine, one grey step per frame, exchanging the
 * picture while it is dark.
 */
using System.Collections;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Raid;

/// <summary>On "BackgroundImage": darkens the picture over 30 frames, swaps it, and brightens it again over 30 frames.</summary>
public class BackgroundSwap : Component
{
    private SpriteRenderer _image;
    private Coroutine _change;

    protected override void Awake() => _image = GetComponent<SpriteRenderer>();

    public void ChangeTo(Sprite picture)
    {
        if (_image == null) return;
        // Two running fades would both write the colour; one stopped before its swap never shows
        // its picture.
        _change?.Stop();
        _change = StartCoroutine(Change(picture));
    }

    private IEnumerator Change(Sprite picture)
    {
        for (int i = 1; i <= 29; i++)
        {
            // At i = 29 this gives 0, so the old picture turns black one frame before the swap.
            SetGrey(1 - i / 29f);
            yield return null;
        }
        SetGrey(0);
        _image.sprite = picture;
        for (int i = 1; i <= 29; i++)
        {
            // Step i = 1 shares the swap's frame, so the new picture first shows at 1/29.
            SetGrey(i / 29f);
            yield return null;
        }
        SetGrey(1);
        _change = null;
    }

    private void SetGrey(float level) => _image.color = new Color(level, level, level, 1);
}
