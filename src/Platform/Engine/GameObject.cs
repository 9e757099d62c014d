namespace Platform.Engine;

/// <summary>A named node of a scene: a transform, a tag, an activation flag and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates the object in the scene being built, or else the active scene, of the current host.</summary>
    public GameObject(string name = "GameObject") : this(GameHost.Current, name) { }

    public GameObject(GameHost host, string name = "GameObject")
    {
        this.host = host;
        this.name = name;
        transform = new Transform(this);
        scene = host.Scenes.CreationScene;
        scene.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/> with a zero local pose.</summary>
    public GameObject(string name, Transform parent) : this(parent.gameObject.host, name)
    {
        transform.SetParent(parent, false);
    }

    public GameHost host { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public Scene scene { get; private set; }
    public bool activeSelf => _activeSelf;
    public bool IsDestroyed { get; private set; }
    internal bool MarkedForDestroy { get; set; }
    public IReadOnlyList<Component> components => _components;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component whose fields are set by <paramref name="configure"/> before it wakes.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        configure?.Invoke(c);
        host.Lifecycle.Added(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        c.Bind(this);
        _components.Add(c);
        SceneChanges.Note();
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        SceneChanges.Note();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        includeInactive || activeInHierarchy ? FindInChildren<T>(includeInactive) : null;

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    // Below the object asked, only each child's own switch is looked at: its parents were passed on the way down.
    private bool Searched(bool includeInactive) => includeInactive || (_activeSelf && !IsDestroyed);

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.Searched(includeInactive) && child.FindInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (child.Searched(includeInactive)) child.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        SceneChanges.Note();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) host.Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    internal void OnParentChanged()
    {
        // Re-evaluate activation of the whole subtree after a move under an (in)active parent.
        host.Lifecycle.Reconcile(this);
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        scene = target;
        foreach (var child in transform.children) child.gameObject.MoveToScene(target);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => name;

    /// <summary>The first active object with this tag among the loaded scenes, or none.</summary>
    public static GameObject? FindWithTag(string tag) => GameHost.Current.Scenes.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameHost.Current.Scenes.FindAllWithTag(tag);

    /// <summary>The first active object with this name among the loaded scenes, or none.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Scenes.FindByName(name);
}
