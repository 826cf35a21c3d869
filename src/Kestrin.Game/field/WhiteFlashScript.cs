using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Field;

/// <summary>Flashes its object's sprite white: the flash amount fades from a power to 0 over a number of frames.</summary>
public class WhiteFlashScript : Component
{
    public const string FlashShader = FieldShaders.Flash;
    public const string FlashAmount = "_FlashAmount";

    private SpriteRenderer _renderer;
    private Coroutine _flash;

    protected override void Awake()
    {
        FieldShaders.EnsureRegistered(Runtime.Shaders);
        _renderer = GetComponent<SpriteRenderer>();
        FlashMaterial();
    }

    /// <summary>The sprite's own material; a sprite drawn with the default shader gets one on the flash shader.</summary>
    public Material FlashMaterial()
    {
        if (_renderer == null) return null;
        var m = _renderer.material;
        if (m == null)
        {
            m = new Material(FlashShader);
            _renderer.material = m;
        }
        return m;
    }

    /// <summary>Flashes from power down to 0 over frame frames (the boss scenes use 0.7 over 15).</summary>
    public void CallWhiteOut(float power, int frame)
    {
        _flash?.Stop();
        _flash = StartCoroutine(WhiteOut(power, frame));
    }

    private IEnumerator WhiteOut(float power, int frame)
    {
        var m = FlashMaterial();
        if (m == null) yield break;
        // A flash of one frame (or none) has no fade to spread: it ends dark instead of dividing by zero.
        if (frame <= 1)
        {
            m.SetFloat(FlashAmount, 0f);
            yield break;
        }
        for (int i = 0; i < frame; i++)
        {
            m.SetFloat(FlashAmount, power - power * i / (frame - 1));
            yield return null;
        }
    }
}
