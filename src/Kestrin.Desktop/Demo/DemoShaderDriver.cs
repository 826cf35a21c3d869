/*
 * Drives the flash and slash materials from the running time; a material with any other shader
 * keeps the values it was given.
 */
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Field;

namespace Kestrin.Desktop.Demo;

/// <summary>Animates a sprite's material parameters so each of the game's shaders shows what it does.</summary>
internal sealed class DemoShaderDriver : Component
{
    private Material _material;

    protected override void Start() => _material = GetComponent<SpriteRenderer>().material;

    protected override void Update()
    {
        if (_material == null) return;
        float t = (float)Time.time;
        switch (_material.shaderName)
        {
            case FieldShaders.Flash:
                // Brings the sine from -1..1 into 0..1.
                _material.SetFloat("_FlashAmount", (MathF.Sin(t * 3f) + 1f) / 2f);
                break;
            case FieldShaders.Slash:
                // Sweeps from -0.3 up to 1.3 every 2 seconds: t = 1 gives 0.5, and at t = 2 it
                // starts again.
                float p = (t * 0.8f) % 1.6f - 0.3f;
                _material.SetVector("_SlashPosition", new Vector4(p, p, 0, 0));
                break;
        }
    }
}
