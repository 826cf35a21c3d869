using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>Applies the chosen background theme.</summary>
public class BackgroundManager : Component
{
    public static BackgroundManager instance;

    public Sprite tower;
    public Sprite enemyBasicPlate;
    public Sprite enemyRetroPlate;
    public Sprite[] enemyCloudPlate = new Sprite[10];

    public void UpdateBackground() { }
}
