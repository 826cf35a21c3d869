using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>
/// The scene's pool of reusable objects by template name ("Wall", "Enemy", "DamageText", …): idle copies wait,
/// deactivated, under the scene object "poolingObjectGroup".
/// </summary>
public sealed class ObjectPooler : Component
{
    public const string GroupName = "poolingObjectGroup";

    /// <summary>The pool of the current scene.</summary>
    public static ObjectPooler instance;

    /// <summary>The templates, set in the scene.</summary>
    public Prefab[] poolTemplates = Array.Empty<Prefab>();

    /// <summary>Idle copies by template name.</summary>
    public Dictionary<string, Stack<GameObject>> idleCopies = new();

    /// <summary>Every copy the pool has handed out, each once.</summary>
    public List<GameObject> pooledObjects = new();

    // Membership checks for the list above and for idle copies, so a copy is never listed or stacked twice.
    private readonly HashSet<GameObject> _handedOut = new();
    private readonly HashSet<GameObject> _idle = new();
    private GameObject _group;
    // The key of each copy, worked out once per name: cutting the name on every return would allocate.
    private readonly Dictionary<GameObject, (string name, string key)> _keys = new();

    protected override void Awake()
    {
        instance = this;
        foreach (var template in poolTemplates)
        {
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            Park(copy, KeyFor(copy));
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The pool key of a copy: its name up to the last "(" ("Wall(Clone)" is "Wall").</summary>
    public static string KeyOf(GameObject copy)
    {
        var name = copy.name;
        int cut = name.LastIndexOf('(');
        return cut >= 0 ? name.Substring(0, cut) : name;
    }

    private string KeyFor(GameObject copy)
    {
        var name = copy.name;
        if (_keys.TryGetValue(copy, out var known) && ReferenceEquals(known.name, name)) return known.key;
        var key = KeyOf(copy);
        _keys[copy] = (name, key);
        return key;
    }

    /// <summary>An idle copy of that template, detached and active, or a new copy; none when no template has that name.</summary>
    public GameObject Instantiate(string objectName)
    {
        GameObject copy = null;
        if (objectName != null && idleCopies.TryGetValue(objectName, out var stack))
        {
            while (stack.Count > 0 && copy == null)
            {
                var candidate = stack.Pop();
                _idle.Remove(candidate);
                if (EngineObject.IsAlive(candidate) && !candidate.IsDestroying) copy = candidate;
            }
        }
        if (copy != null)
        {
            copy.transform.SetParent(null);
            copy.SetActive(true);
        }
        else
        {
            var template = FindTemplate(objectName);
            if (template == null) return null;
            copy = Runtime.Instantiate(template);
        }
        // What the pool hands out belongs with it: it stops when the pool does (the field under the quit question).
        copy.StopsWhenPaused = gameObject.StopsWhenPaused;
        if (_handedOut.Add(copy)) pooledObjects.Add(copy);
        return copy;
    }

    /// <summary>Takes back a copy the pool handed out (parked, deactivated, idle); false for any other object.</summary>
    public bool ReturnToPool(GameObject target)
    {
        if (target == null || !_handedOut.Contains(target) || !EngineObject.IsAlive(target)) return false;
        if (_idle.Contains(target)) return true; // already back: stacking it twice would hand it out twice
        Park(target, KeyFor(target));
        return true;
    }

    private void Park(GameObject copy, string key)
    {
        copy.transform.SetParent(Group().transform);
        copy.SetActive(false);
        if (!idleCopies.TryGetValue(key, out var stack)) idleCopies[key] = stack = new Stack<GameObject>();
        stack.Push(copy);
        _idle.Add(copy);
    }

    private GameObject Group()
    {
        if (_group != null && !_group.IsDestroying) return _group;
        _group = Runtime.Scenes.Find(GroupName) ?? Runtime.CreateObject(GroupName);
        return _group;
    }

    private Prefab FindTemplate(string objectName)
    {
        for (int i = 0; i < poolTemplates.Length; i++)
            if (poolTemplates[i] != null && poolTemplates[i].Name == objectName) return poolTemplates[i];
        return null;
    }
}
