using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>The boss scenes' screen overlays: a noise with RGB split, and a slash line.</summary>
public class NoiseCanvasManager : Component
{
    public const string NoiseShader = FieldShaders.ScreenNoise;
    public const string SlashShader = FieldShaders.Slash;

    /// <summary>The noise overlay.</summary>
    public Image mySprite;

    /// <summary>The slash overlay.</summary>
    public Image slashSprite;

    protected override void Awake()
    {
        // Comes first because the noise material below refers to this shader by name.
        FieldShaders.EnsureRegistered(Runtime.Shaders);
        OwnMaterial(mySprite, NoiseShader);
        OwnMaterial(slashSprite, SlashShader);
    }

    public void NoiseInit()
    {
        // With gentler effects the screen never breaks up: the glitch plays on under a steady picture.
        if (mySprite == null || GentleEffects.On) return;
        mySprite.gameObject.SetActive(true);
        var m = OwnMaterial(mySprite, NoiseShader);
        m.SetFloat("_NoiseXStrength", 0f);
        m.SetFloat("_NoiseYLength", 0f);
        m.SetFloat("_RGBSplitAmount", 0f);
    }

    public void NoiseEnd() => mySprite?.gameObject.SetActive(false);

    public void SetNoise(float xStrength, float yStrength)
    {
        var m = OwnMaterial(mySprite, NoiseShader);
        if (m == null) return;
        m.SetFloat("_NoiseXStrength", xStrength);
        m.SetFloat("_NoiseYLength", yStrength);
    }

    public void SetRGBSplit(float amount) => OwnMaterial(mySprite, NoiseShader)?.SetFloat("_RGBSplitAmount", amount);

    public void SlashInit()
    {
        if (slashSprite == null) return;
        slashSprite.gameObject.SetActive(true);
        OwnMaterial(slashSprite, SlashShader).SetVector("_SlashPosition", Vector4.Zero);
    }

    /// <summary>Moves the slash along its own slant: (x, tan(z rotation) × x / 3).</summary>
    public void Slash(float xPos)
    {
        var m = OwnMaterial(slashSprite, SlashShader);
        if (m == null) return;
        // Tan takes radians, so the degrees are converted. At 45 degrees the slant is 1, and xPos
        // 0.6 gives a y of about 0.2.
        float slant = MathF.Tan(slashSprite.transform.Rotation * MathF.PI / 180f);
        m.SetVector("_SlashPosition", new Vector4(xPos, slant * xPos * 0.33333f, 0f, 0f));
    }

    public void SlashEnd() => slashSprite?.gameObject.SetActive(false);

    /// <summary>
    /// Creates the material on first use; an image that already has one keeps it, and the shader
    /// argument is then ignored. Returns null for a null image.
    /// </summary>
    private static Material OwnMaterial(Image image, string shader)
    {
        if (image == null) return null;
        return image.material ??= new Material(shader);
    }
}
