using System.Numerics;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Resources;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Field;

/// <summary>
/// A headless main scene holding what the field ambience needs from the tower (dispatcher, camera, hero, pool) and
/// everything the ambience builder makes. Pictures and clips are stand-ins named after their paths, so a test can
/// see which path an object shows; paths put in <see cref="Missing"/> do not exist.
/// </summary>
internal sealed class FieldAmbienceBuilderScene : IDisposable
{
    public const string SceneName = "MainScene";

    private readonly Dictionary<string, Sprite> _sprites = new();

    public FieldAmbienceBuilderScene(MainSave save = null, Action<MainSceneContext> afterBuild = null, IEnumerable<string> missing = null)
    {
        ResetClassState();
        SaveManager.PlayerData = save ?? NewSave();
        if (missing != null) foreach (var m in missing) Missing.Add(m);
        Host = new HeadlessHost();
        var rt = Host.Runtime;
        rt.Resources.AddProvider(new DelegateResourceProvider<Sprite>("", LoadSprite));
        rt.Resources.AddProvider(new DelegateResourceProvider<AudioClip>("", LoadClip));
        rt.Scenes.Register(new SceneDefinition(SceneName, (runtime, scene) =>
        {
            runtime.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
            runtime.CreateObject(ObjectPooler.GroupName);
            var cameraObject = runtime.CreateObject("Main Camera");
            cameraObject.tag = "MainCamera";
            cameraObject.transform.LocalPosition = new Vector3(0, 0, -10);
            cameraObject.AddComponent<Camera>();
            var context = new MainSceneContext(runtime, scene) { Player = runtime.CreateObject("Player") };
            context.Player.transform.LocalPosition = new Vector3(0, -2.37f, 0);
            FieldAmbienceBuilder.Build(context);
            afterBuild?.Invoke(context);
            runtime.CreateObject("ObjectPooler").AddComponent<ObjectPooler>().poolTemplates = context.PoolTemplates.ToArray();
            Context = context;
        }));
        rt.Scenes.LoadScene(SceneName);
        Host.Step(); // builds the scene; the next frame is its first
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public MainSceneContext Context { get; private set; }
    public HashSet<string> Missing { get; } = new();
    public List<string> AskedClips { get; } = new();

    public GameObject Find(string name) => Host.Find(name);

    public static MainSave NewSave()
    {
        var save = new MainSave
        {
            heros = MaskedArray.Mask(new int[10]),
            pets = MaskedArray.Mask(new bool[14]),
        };
        return save;
    }

    /// <summary>Class-wide state that outlives a game: every test starts from a fresh process's values.</summary>
    public static void ResetClassState()
    {
        SaveManager.ResetProcessState();
        BackgroundSystem.cameraWorldBoundary = float.NegativeInfinity;
        PlayerParents.isGameEnd = false;
        AttackSystem.instance = null;
        RankerBuffScript.isReady = false;
        DayNightManager.enable = true;
    }

    /// <summary>Loads the scene again (as the next run does) and runs the frame that builds it.</summary>
    public void Reload()
    {
        Runtime.Scenes.LoadScene(SceneName);
        Host.Step();
    }

    private Sprite LoadSprite(string path)
    {
        if (Missing.Contains(path)) return null;
        if (!_sprites.TryGetValue(path, out var s))
            _sprites[path] = s = Sprite.Create(new Texture2D(2, 2, new byte[16], path), 100f, path);
        return s;
    }

    private AudioClip LoadClip(string path)
    {
        AskedClips.Add(path);
        if (Missing.Contains(path)) return null;
        float seconds = path.StartsWith("Music/", StringComparison.Ordinal) ? 20f : 1f;
        return new AudioClip(path, new short[(int)(seconds * 8000)], 8000);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetClassState();
    }
}
