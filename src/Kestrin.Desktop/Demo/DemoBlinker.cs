/*
 * Colours a sprite from a fixed palette in an endless coroutine. Start creates one wait object
 * from interval and the coroutine yields it at each step, so interval must be set before Start and
 * later changes have no effect.
 */
using System.Collections;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;

namespace Kestrin.Desktop.Demo;

/// <summary>A running sequence: steps a sprite through a palette, one colour every interval.</summary>
internal sealed class DemoBlinker : Component
{
    private static readonly Color[] Palette =
    {
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD93D"), Color.FromHex("#6BCB77"), Color.FromHex("#4D96FF"), Color.FromHex("#C780FA"),
    };

    private WaitForSeconds _wait;
    public float interval = 0.4f;
    public int offset;

    protected override void Start()
    {
        _wait = new WaitForSeconds(interval);
        StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        var sr = GetComponent<SpriteRenderer>();
        for (int i = offset; ; i++)
        {
            // The remainder wraps the running index: offset 22 begins at entry 2 of 5.
            sr.color = Palette[i % Palette.Length];
            yield return _wait;
        }
    }
}
