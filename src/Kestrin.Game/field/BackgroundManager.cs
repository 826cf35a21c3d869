using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>Applies the chosen background theme: backdrop, foreground, ground, mountains, tower walls and enemy plates.</summary>
public class BackgroundManager : Component
{
    /// <summary>Themes from this one on have no ground of their own and use the ground of theme 3.</summary>
    public const int FirstThemeWithoutGround = 4;

    /// <summary>The retro theme: its enemies stand on the retro plate.</summary>
    public const int RetroTheme = 6;

    public static BackgroundManager instance;

    /// <summary>The backdrop.</summary>
    public SpriteRenderer background;

    /// <summary>The foreground framing the screen's lower edges.</summary>
    public SpriteRenderer fr;

    /// <summary>The ground at the foot of the tower.</summary>
    public SpriteRenderer floor;

    /// <summary>The drifting mountain range of the theme (moved by the tower's backdrop drift).</summary>
    public SpriteRenderer mountain;

    /// <summary>The current wall picture; null for a theme without a tower.</summary>
    public Sprite tower;

    public Sprite enemyBasicPlate;
    public Sprite enemyRetroPlate;
    public Sprite[] enemyCloudPlate = new Sprite[10];

    /// <summary>Resource paths of the plates.</summary>
    public string basicPlatePath = "Plates/Basic";
    public string retroPlatePath = "Plates/Retro";
    public string cloudPlatePathPrefix = "Plates/Cloud/";

    protected override void Awake()
    {
        instance = this;
        LoadPlates();
        // The tower may build its first walls in the same start phase, before or after the theme is applied.
        tower = LoadTower(Theme());
        ExecutionOrderManager.Bind(StartOrders.Init, UpdateBackground);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Applies the theme <c>myBackground</c> of the save record to the pictures, the walls and the enemies.</summary>
    public void UpdateBackground()
    {
        int n = Theme();
        Show(background, Runtime.Resources.Load<Sprite>(ThemePath(n, "BG")));
        Show(fr, Runtime.Resources.Load<Sprite>(ThemePath(n, "Fr")));
        Show(floor, Runtime.Resources.Load<Sprite>(ThemePath(n < FirstThemeWithoutGround ? n : 3, "Land")));
        Show(mountain, Runtime.Resources.Load<Sprite>(ThemePath(n, "Mountain")));
        tower = LoadTower(n);

        foreach (var enemy in Runtime.Scenes.FindGameObjectsWithTag("enemy"))
        {
            if (enemy.transform.ChildCount == 0) continue;
            var plate = enemy.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
            if (plate != null) plate.sprite = PlateFor(n);
        }
        foreach (var wall in Runtime.Scenes.FindGameObjectsWithTag("wall"))
        {
            var r = wall.GetComponent<SpriteRenderer>();
            if (r == null) continue;
            r.sprite = tower;
            r.enabled = tower != null;
        }
    }

    /// <summary>The plate an enemy gets under theme n: basic up to theme 2, retro for theme 6, else a random cloud plate.</summary>
    public Sprite PlateFor(int n)
    {
        if (n <= 2) return enemyBasicPlate;
        if (n == RetroTheme) return enemyRetroPlate;
        return enemyCloudPlate[Runtime.Random.Range(0, enemyCloudPlate.Length)];
    }

    // A theme without a tower has no picture to ask for (asking would log a missing resource).
    private Sprite LoadTower(int theme) =>
        Kestrin.Content.Pictures.PictureCatalog.HasTower(theme) ? Runtime.Resources.Load<Sprite>(ThemePath(theme, "Tower")) : null;

    /// <summary>"NewBG/" + theme + "/" + part.</summary>
    public static string ThemePath(int theme, string part) => "NewBG/" + theme + "/" + part;

    private static int Theme(MainSave save) => save == null ? 0 : save.myBackground;

    private int Theme() => Theme(SaveManager.PlayerData);

    private void LoadPlates()
    {
        enemyBasicPlate ??= Runtime.Resources.Load<Sprite>(basicPlatePath);
        enemyRetroPlate ??= Runtime.Resources.Load<Sprite>(retroPlatePath);
        if (enemyCloudPlate == null || enemyCloudPlate.Length == 0) enemyCloudPlate = new Sprite[10];
        for (int i = 0; i < enemyCloudPlate.Length; i++)
            enemyCloudPlate[i] ??= Runtime.Resources.Load<Sprite>(cloudPlatePathPrefix + i);
    }

    // Shown at full alpha with its picture, or made fully transparent without one.
    private static void Show(SpriteRenderer target, Sprite sprite)
    {
        if (target == null) return;
        target.sprite = sprite;
        target.color = target.color.WithAlpha(sprite != null ? 1f : 0f);
    }
}
