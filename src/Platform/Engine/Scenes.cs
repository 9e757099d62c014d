namespace Platform.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> rootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go)
    {
        // From the end: the newest roots go first when a scene is torn down.
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => name;
}

/// <summary>An asynchronous scene load. Progress climbs to 0.9 and holds there until the scene is activated.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode) { SceneName = sceneName; Mode = mode; }

    internal readonly string SceneName;
    internal readonly LoadSceneMode Mode;
    internal bool Known = true;
    /// <summary>The scene's preparation on a worker thread, when it has one; the load activates once it is done.</summary>
    internal Task? Preparation;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false, the load stops at 0.9 until it is set again.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes registered by name with a builder each, loaded one at a time over a few frames, single or additive.
/// Objects kept across loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Progress gained per frame while a scene "loads"; a load takes three frames before activation.</summary>
    public const float ProgressPerFrame = 0.3f;

    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Dictionary<string, Action> _preparations = new();
    private readonly List<Scene> _loaded = new();
    private readonly Queue<AsyncOperation> _pending = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad");
    private Scene _active;
    private Scene? _building;

    internal SceneManager(GameHost host)
    {
        _host = host;
        _active = new Scene("Untitled");
        _loaded.Add(_active);
    }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public IReadOnlyList<Scene> loadedScenes => _loaded;
    public Scene persistentScene => _persistent;
    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>The names of every registered scene.</summary>
    public IEnumerable<string> registeredNames => _builders.Keys;
    public bool IsLoading => _pending.Count > 0;

    internal Scene CreationScene => _building ?? _active;

    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    /// <summary>
    /// Work the builder of <paramref name="sceneName"/> needs done that touches no object (meshes worked out from
    /// data): it runs on a worker thread from the moment the load is asked for, and the load activates once it is
    /// done, so the frames before keep moving. A preparation that fails is left for the builder to meet and report.
    /// </summary>
    public void RegisterPreparation(string sceneName, Action prepare) => _preparations[sceneName] = prepare;

    /// <summary>
    /// Whether a load waits for its preparation over frames (a window, whose loading screen should keep moving) or
    /// within the frame that activates it (the headless host, whose frames follow a virtual clock).
    /// </summary>
    public bool waitForPreparationsOverFrames { get; set; }

    /// <summary>Whether a <see cref="LoadingScreen"/> is shown: the frame is part of a load, not of play.</summary>
    public bool loadingScreenShown => _loadingScreens > 0;
    private int _loadingScreens;

    /// <summary>How many times a loading screen was shown, ever: a change says a new one came up.</summary>
    public int loadingScreensShown { get; private set; }

    internal void CountLoadingScreen(int change)
    {
        _loadingScreens = Math.Max(0, _loadingScreens + change);
        if (change > 0) loadingScreensShown++;
    }

    private readonly List<Func<bool>> _loadWork = new();

    /// <summary>
    /// Work a system does behind a loading screen (meshes to upload before they are first drawn): a load keeps its
    /// screen up while <paramref name="pending"/> answers true.
    /// </summary>
    public void AddLoadWork(Func<bool> pending) => _loadWork.Add(pending);

    /// <summary>Whether any system still has work to do before play begins.</summary>
    public bool loadWorkPending
    {
        get
        {
            foreach (var pending in _loadWork)
                if (pending()) return true;
            return false;
        }
    }

    public Scene GetActiveScene() => _active;

    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    public Scene? GetSceneByName(string sceneName) => _loaded.Find(s => s.name == sceneName);

    public AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation(sceneName, mode);
        if (!_builders.ContainsKey(sceneName))
        {
            _host.Log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the game.");
            op.Known = false;
            return op;
        }
        if (_preparations.TryGetValue(sceneName, out var prepare))
            op.Preparation = Task.Run(() =>
            {
                try { prepare(); }
                catch (Exception) { } // the builder meets the same fault and reports it
            });
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Loads at the start of the next frame without the loading frames.</summary>
    public void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(sceneName, mode);
        op.progress = 0.9f;
    }

    public void UnloadScene(string sceneName)
    {
        var scene = GetSceneByName(sceneName);
        if (scene == null) return;
        Unload(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : NewEmptyActive();
    }

    private Scene NewEmptyActive()
    {
        var s = new Scene("Untitled");
        _loaded.Add(s);
        return s;
    }

    /// <summary>Advances the front load by one frame and activates it once it is ready.</summary>
    internal void Process()
    {
        if (_pending.Count == 0) return;
        var op = _pending.Peek();
        // A load shows 0.9 for at least one frame before it activates, as a finished load waits for its switch.
        if (op.progress < 0.9f)
        {
            op.progress = MathF.Min(0.9f, op.progress + ProgressPerFrame);
            return;
        }
        if (!op.allowSceneActivation) return;
        if (op.Preparation is { IsCompleted: false } preparation)
        {
            if (waitForPreparationsOverFrames) return;
            preparation.Wait();
        }
        _pending.Dequeue();
        Activate(op);
    }

    private void Activate(AsyncOperation op)
    {
        // A scene change is a save point: what the player did before it is on disk before the next scene is built.
        if (_host.Prefs.IsDirty) _host.Prefs.Save();
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(op.SceneName);
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single) _active = scene;
        Build(scene, _builders[op.SceneName]);
        _host.Log.Info($"Scene '{op.SceneName}' opened ({op.Mode}).");
        op.Complete();
        sceneLoaded?.Invoke(scene, op.Mode);
    }

    /// <summary>Runs a builder with waking deferred, so components see the fields the builder sets.</summary>
    public void Build(Scene scene, Action<Scene> builder)
    {
        var previous = _building;
        _building = scene;
        _host.Lifecycle.BeginDeferredWake();
        try { builder(scene); }
        catch (Exception e) { _host.Log.Error($"Building scene '{scene.name}' failed: {e}"); }
        finally
        {
            _building = previous;
            _host.Lifecycle.EndDeferredWake();
        }
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
        foreach (var root in _persistent.rootObjects.ToArray()) _host.Lifecycle.DestroyImmediate(root);
        _pending.Clear();
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.rootObjects.ToArray()) _host.Lifecycle.DestroyImmediate(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == _persistent) return;
        root.scene.RemoveRoot(root);
        root.MoveToScene(_persistent);
        _persistent.AddRoot(root);
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return _persistent;
    }

    /// <summary>Depth-first over every object of the loaded scenes, stopping when <paramref name="visit"/> returns true.</summary>
    public GameObject? Search(Func<GameObject, bool> visit, bool includeInactive)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.rootObjects)
            {
                var hit = Search(root, visit, includeInactive);
                if (hit != null) return hit;
            }
        return null;
    }

    private static GameObject? Search(GameObject go, Func<GameObject, bool> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return null;
        if (visit(go)) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var hit = Search(t.GetChild(i).gameObject, visit, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag) => Search(g => g.tag == tag, false);
    public GameObject? FindByName(string name) => Search(g => g.name == name, false);

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Search(g => { if (g.tag == tag) list.Add(g); return false; }, false);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        T? found = null;
        Search(g =>
        {
            foreach (var c in g.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) { found = t; return true; }
            return false;
        }, includeInactive);
        return found;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Search(g =>
        {
            foreach (var c in g.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) list.Add(t);
            return false;
        }, includeInactive);
        return list;
    }
}
