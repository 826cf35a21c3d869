/*
 * Show restores the opacity that an earlier FadeAndReturn took from a pooled text, so a reused
 * text needs it before its next fade.
 */
using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>The fade both companion texts share: fully shown, a delay, 30 frames fading, back to the pool.</summary>
internal static class BuffTextFade
{
    public static void Show(Text text)
    {
        if (text == null) return;
        text.color = text.color.WithAlpha(1f);
        text.outlineColor = text.outlineColor.WithAlpha(1f);
    }

    public static IEnumerator FadeAndReturn(Text text, GameObject owner, object delay)
    {
        yield return delay;
        for (int i = 0; i < SubHeroBuffTextScript.FadeFrames; i++)
        {
            // A missing text skips only the colouring; the frames still pass and the owner is
            // still returned.
            if (text != null)
            {
                // Alpha runs from 1 down to 1 / FadeFrames, not 0.
                text.color = text.color.WithAlpha(1f - i / (float)SubHeroBuffTextScript.FadeFrames);
                text.outlineColor = text.outlineColor.WithAlpha(SubHeroBuffTextScript.FadingOutlineAlpha);
            }
            yield return null;
        }
        SubHeroBoneScript.ReturnToPool(owner);
    }
}
