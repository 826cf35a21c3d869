using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Scenes;

/// <summary>Loads scenes by name. A load is stored and takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects marked to survive scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, ISceneDefinition> _definitions = new();
    private readonly List<Scene> _loaded = new();
    private string _pendingLoad;
    private SceneLoadOperation _asyncOp;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene> SceneLoaded;

    public void Register(ISceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame. An unknown name logs a line and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        if (!_definitions.ContainsKey(name))
        {
            _runtime.Log.LogError($"Scene '{name}' is unknown; load ignored.");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    /// <summary>Prepares a scene over the coming frames, reporting progress; activates when allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_definitions.TryGetValue(name, out var def))
        {
            _runtime.Log.LogError($"Scene '{name}' is unknown; load ignored.");
            return new SceneLoadOperation { isDone = true, progress = 0 };
        }
        _asyncOp = new SceneLoadOperation { Definition = def, Steps = def.Prepare(_runtime).GetEnumerator() };
        return _asyncOp;
    }

    /// <summary>Moves a root object (and its tree) into the scene that survives loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform;
        while (root.Parent != null) root = root.Parent;
        root.gameObject.SetRootScene(Persistent);
    }

    /// <summary>The active object of that name in any loaded scene, searched depth first; null if none.</summary>
    public GameObject Find(string name)
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    private static GameObject FindIn(GameObject o, string name)
    {
        if (!o.activeSelf || o.IsDestroying) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.Children)
        {
            var hit = FindIn(c.gameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects) CollectTag(root, tag, list);
        return list;
    }

    public GameObject FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    private static void CollectTag(GameObject o, string tag, List<GameObject> list)
    {
        if (!o.activeSelf || o.IsDestroying) return;
        if (o.tag == tag) list.Add(o);
        foreach (var c in o.transform.Children) CollectTag(c.gameObject, tag, list);
    }

    /// <summary>The first active component of a type in the loaded scenes.</summary>
    public T FindObjectOfType<T>() where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>The loaded scenes, the surviving one last.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>Advances a background load by one step; called once per frame by the runtime.</summary>
    internal void StepAsync()
    {
        var op = _asyncOp;
        if (op == null || op.Prepared) return;
        try
        {
            if (op.Steps.MoveNext()) op.progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
            else { op.Prepared = true; op.progress = 0.9f; }
        }
        catch (Exception e)
        {
            _runtime.ReportFault(new ComponentFault("scene", "prepare", op.Definition.Name, e));
            // The scene still activates; a loading screen waiting for the prepared mark (0.9) must not hang.
            op.Prepared = true;
            op.progress = 0.9f;
        }
    }

    /// <summary>Applies a stored load at the end of the frame.</summary>
    internal void ProcessPending()
    {
        if (_asyncOp != null && _asyncOp.Prepared && _asyncOp.allowSceneActivation)
        {
            var op = _asyncOp;
            _asyncOp = null;
            Activate(op.Definition);
            op.progress = 1f;
            op.isDone = true;
            return;
        }
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        var def = _definitions[name];
        foreach (var _ in def.Prepare(_runtime)) { }
        Activate(def);
    }

    private void Activate(ISceneDefinition def)
    {
        foreach (var old in _loaded)
        {
            old.isLoaded = false;
            foreach (var root in old.RootObjects.ToArray()) _runtime.DestroyImmediate(root);
        }
        _loaded.Clear();
        var scene = new Scene(def.Name);
        _loaded.Add(scene);
        ActiveScene = scene;
        _runtime.BeginBuild();
        try { def.Build(_runtime, scene); }
        catch (Exception e) { _runtime.ReportFault(new ComponentFault("scene", "build", def.Name, e)); }
        finally { _runtime.EndBuild(); }
        SceneLoaded?.Invoke(scene);
    }
}
