using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;

namespace Kestrin.Game.Scenes;

/// <summary>What the parts of the main scene share while it is built: the pool's templates, the canvases and the popups.</summary>
public sealed class MainSceneContext
{
    /// <param name="services">What the host built for the game; null: an offline game with no platform services.</param>
    public MainSceneContext(GameRuntime runtime, Scene scene, GameServices services = null)
    {
        Runtime = runtime;
        Scene = scene;
        Services = services ?? GameServices.Offline();
        AdsSdk = Services.Ads;
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }

    /// <summary>The host's services, which the builders hand to the components they make.</summary>
    public GameServices Services { get; }

    /// <summary>Templates of the object pool ("Wall", "Enemy", "DamageText", "CloudObject", …).</summary>
    public List<Prefab> PoolTemplates { get; } = new();

    /// <summary>The popup objects in <c>objectIndex</c> order.</summary>
    public GameObject[] PopupObjects { get; } = new GameObject[Enum.GetValues<Kestrin.Game.Menus.objectIndex>().Length];

    /// <summary>The main screen canvas of the menus.</summary>
    public GameObject MenuCanvas { get; set; }

    /// <summary>The hero ("Player").</summary>
    public GameObject Player { get; set; }

    /// <summary>The theme's drifting mountain range (the tower's backdrop drift moves it down).</summary>
    public GameObject BackgroundMountain { get; set; }

    /// <summary>The ground at the foot of the tower.</summary>
    public GameObject Ground { get; set; }

    /// <summary>The lower menu layer ("downUi"): the upgrade button and the side menu.</summary>
    public GameObject DownUi { get; set; }

    /// <summary>The upper menu layer ("aboveUi"), a canvas in front of the popups for the top indicators.</summary>
    public GameObject AboveUi { get; set; }

    /// <summary>The score display, hidden while the countdown popup is open.</summary>
    public GameObject ScoreCanvas { get; set; }

    /// <summary>The mobile ads service of this platform (the host's); none on the desktop (videos use the countdown popup).</summary>
    public Kestrin.Game.Ads.IMobileAdsSdk AdsSdk { get; set; }

    /// <summary>The main camera ("Main Camera").</summary>
    public GameObject MainCamera { get; set; }

    /// <summary>The canvas of the floating damage numbers ("DamageCanvas").</summary>
    public GameObject DamageCanvas { get; set; }
}
