using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>Creates the tower's enemies with rising hit points and scores every kill, the fly-up's multi-point ones included.</summary>
public class EnemySpawner : Component
{
    public static EnemySpawner instance;

    public const int ModelCount = 17;

    /// <summary>Living enemies not yet targeted, bottom to top.</summary>
    public List<EnemyParents> enemyList = new();

    public double scorePerOneEnemy;
    public double lastScoreEnemy;
    public double directionEnemyCount;
    public double currentDirectionEnemyCount;

    /// <summary>Hit points of the next enemy created.</summary>
    public double settingEnemyHp = 1;

    // Pictures by model code, loaded once per scene: creating an enemy then costs no loading or string building.
    private readonly Sprite[][] _models = new Sprite[ModelCount + 1][];
    private Sprite _basicPlate, _retroPlate;
    private readonly Sprite[] _cloudPlates = new Sprite[10];
    private bool _platesLoaded;

    protected override void Awake()
    {
        instance = this;
        enemyList = new List<EnemyParents>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The five frames of a model: idle 1 to 3, die, attack.</summary>
    public Sprite[] ModelFrames(int enemyCode)
    {
        if (enemyCode < 0 || enemyCode > ModelCount) return Array.Empty<Sprite>();
        var frames = _models[enemyCode];
        if (frames != null) return frames;
        var prefix = "Enemy/" + enemyCode;
        frames = new[]
        {
            Runtime.Resources.Load<Sprite>(prefix + "/idle/1"),
            Runtime.Resources.Load<Sprite>(prefix + "/idle/2"),
            Runtime.Resources.Load<Sprite>(prefix + "/idle/3"),
            Runtime.Resources.Load<Sprite>(prefix + "/die/1"),
            Runtime.Resources.Load<Sprite>(prefix + "/attack/1"),
        };
        _models[enemyCode] = frames;
        return frames;
    }

    /// <summary>Greatest distance of an enemy from the tower's middle; the scene narrows it so plates stay on the tower.</summary>
    public float xRange = 1.51f;

    /// <summary>Creates an enemy at a height, with the next hit points.</summary>
    public EnemyParents CreateEnemy(float yByScreenPosition)
    {
        var o = ObjectPooler.instance?.Instantiate("Enemy");
        var enemy = o?.GetComponent<EnemyParents>();
        if (enemy == null) return null;
        var random = Runtime.Random;
        o.transform.Position = new Vector3(random.Range(-xRange, xRange), yByScreenPosition, 50);
        enemy.SetModel(random.Range(1, ModelCount + 1));
        enemy.hp = settingEnemyHp;
        enemyList.Add(enemy);
        settingEnemyHp += 1;
        if (o.transform.ChildCount > 0)
        {
            var plate = o.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
            if (plate != null) plate.sprite = PlateFor(SaveManager.PlayerData?.myBackground ?? 0);
        }
        return enemy;
    }

    /// <summary>The plate under an enemy for a background theme: basic up to 2, retro for 6, a random cloud plate otherwise.</summary>
    public Sprite PlateFor(int background)
    {
        var manager = BackgroundManager.instance;
        bool fromManager = manager != null && EngineObject.IsAlive(manager);
        if (!fromManager && !_platesLoaded)
        {
            // Without an ambience in the scene the plates still come from the content.
            _platesLoaded = true;
            _basicPlate = Runtime.Resources.Load<Sprite>("Plates/Basic");
            _retroPlate = Runtime.Resources.Load<Sprite>("Plates/Retro");
            for (int i = 0; i < _cloudPlates.Length; i++) _cloudPlates[i] = Runtime.Resources.Load<Sprite>("Plates/Cloud/" + i);
        }
        if (background <= 2) return fromManager ? manager.enemyBasicPlate : _basicPlate;
        if (background == 6) return fromManager ? manager.enemyRetroPlate : _retroPlate;
        var clouds = fromManager ? manager.enemyCloudPlate : _cloudPlates;
        return clouds == null || clouds.Length == 0 ? null : clouds[Runtime.Random.Range(0, clouds.Length)];
    }

    /// <summary>Removes and returns the lowest enemy not yet targeted (none when the list is empty).</summary>
    public EnemyParents GetNextTarget()
    {
        if (enemyList.Count == 0) return null;
        var next = enemyList[0];
        enemyList.RemoveAt(0);
        return next;
    }

    /// <summary>Sets the points of the coming fly-up and raises later enemies' hit points to match the score it adds.</summary>
    public void SetDirectionValues(double _scorePerOneEnemy, double _lastScoreEnemy, double _directionEnemyCount)
    {
        currentDirectionEnemyCount = 0;
        scorePerOneEnemy = _scorePerOneEnemy;
        lastScoreEnemy = _lastScoreEnemy;
        directionEnemyCount = _directionEnemyCount;
        settingEnemyHp += (_directionEnemyCount - 1) * _scorePerOneEnemy + _lastScoreEnemy - _directionEnemyCount;
    }

    /// <summary>True while the fly-up has enemies left to pass.</summary>
    public bool IsFlyUpEnemyLeft => currentDirectionEnemyCount < directionEnemyCount;

    /// <summary>Scores one kill: fly-up points while the fly-up lasts, then 1.</summary>
    public void AddScore()
    {
        var data = SaveManager.PlayerData;
        currentDirectionEnemyCount += 1;
        double points = 1;
        if (currentDirectionEnemyCount <= directionEnemyCount)
            points = currentDirectionEnemyCount == 1 ? lastScoreEnemy : scorePerOneEnemy;
        if (data != null) data.realScore = data.realScore + points;
    }
}
