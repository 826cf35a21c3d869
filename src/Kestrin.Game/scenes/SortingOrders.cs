namespace Kestrin.Game.Scenes;

/// <summary>
/// Every sorting order of the main scene in one place, back to front: first the world layers, then the screen
/// canvases (which are drawn over the world).
/// </summary>
public static class SortingOrders
{
    // ---------- world, back to front ----------

    /// <summary>The sky layers that fade with height.</summary>
    public const int Sky = -60;
    /// <summary>The theme's backdrop picture.</summary>
    public const int Backdrop = -50;
    /// <summary>The drifting mountain range.</summary>
    public const int Mountain = -45;
    /// <summary>The theme's foreground picture, still behind the tower.</summary>
    public const int Foreground = -40;
    /// <summary>Clouds drift behind the tower (they lie deeper than the walls).</summary>
    public const int Cloud = -30;
    /// <summary>The tower's walls.</summary>
    public const int Wall = -20;
    /// <summary>The ground at the tower's foot, over the lowest wall.</summary>
    public const int Ground = -15;
    /// <summary>The plates the enemies stand on.</summary>
    public const int Plate = 4;
    /// <summary>The enemies.</summary>
    public const int Enemy = 5;
    /// <summary>The picture an enemy leaves when it dies.</summary>
    public const int EnemyDeath = 6;
    /// <summary>The fire-flies around the hero, behind the hero's trail.</summary>
    public const int FireFly = 7;
    /// <summary>The hero's rebirth aura, right behind the trail.</summary>
    public const int Aura = 8;
    /// <summary>The hero's trail.</summary>
    public const int Trail = 9;
    /// <summary>The hero (the sword).</summary>
    public const int Hero = 10;
    /// <summary>Particle effects: charging, correct timing, deaths, sparks.</summary>
    public const int Effect = 20;
    /// <summary>The timing bar: frame, fill and top mark above it.</summary>
    public const int Bar = 30;

    // ---------- screen canvases, back to front ----------

    public const int BlackCanvas = 3;
    public const int ScoreCanvas = 5;
    public const int DamageCanvas = 6;
    public const int IndicatorCanvas = 7;
    public const int UpgradeCanvas = 8;
    public const int DownUi = 10;
    public const int ReplayCanvas = 12;
    public const int Store = 15;
    public const int Popup = 20;
    public const int CompanionCanvas = 30;
    public const int PetCanvas = 31;
    public const int RankerCanvas = 40;
    public const int NoiseCanvas = 90;
    public const int FlashCanvas = 100;
    /// <summary>The keyboard and gamepad focus, in front of everything it can point at.</summary>
    public const int FocusCanvas = 110;
}
