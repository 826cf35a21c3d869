/*
 * Stops all tweens and loads the boss scene, with the last button to awake reachable statically.
 */
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>The main scene's way into the boss fights.</summary>
public class GoBossSceneButton : Component
{
    public static GoBossSceneButton instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later button may already have taken the reference, which must then stay.
        if (instance == this) instance = null;
    }

    public void GoBossScene()
    {
        Runtime.Tweens.KillAll();
        Runtime.Scenes.LoadScene("BossScene");
    }
}
