using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>The main scene's way into the boss fights.</summary>
public class GoBossSceneButton : Component
{
    public void GoBossScene()
    {
        Runtime.Tweens.KillAll();
        Runtime.Scenes.LoadScene("BossScene");
    }
}
