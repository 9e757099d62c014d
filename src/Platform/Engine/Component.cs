using System.Collections;

namespace Platform.Engine;

/// <summary>
/// Behaviour attached to a game object. Override the lifecycle hooks that you need:
/// Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnTriggerEnter, OnTriggerExit.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public GameHost Host => gameObject.host;
    public Time Time => gameObject.host.Time;

    public bool IsDestroyed { get; private set; }

    /// <summary>Lifecycle state kept by the host.</summary>
    internal bool Awoken, Started, Enabled_Called, StartQueued, WakeDeferred;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneChanges.Note();
            if (_gameObject != null) Host.Lifecycle.Reconcile(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && gameObject.activeInHierarchy;

    internal void Bind(GameObject owner) => _gameObject = owner;
    internal void MarkDestroyed() => IsDestroyed = true;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The host calls the hooks through these, so subclasses in any assembly override plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Reports a trigger entry (<paramref name="entered"/> true) or exit to this component; used by the physics world.</summary>
    public void NotifyTrigger(Collider other, bool entered)
    {
        if (entered) OnTriggerEnter(other); else OnTriggerExit(other);
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // Routines ---------------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first wait; it then resumes on the host's frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Host.Routines.Stop(routine); }
    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    // Named calls ------------------------------------------------------------------------------

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Host.DelayedCalls.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Host.DelayedCalls.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Host.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Host.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Host.DelayedCalls.IsPending(this, methodName);
    public bool IsInvoking() => Host.DelayedCalls.IsPending(this, null);

    // Object helpers ---------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) obj.host.Lifecycle.Destroy(obj, delay); }
    public static void Destroy(Component? c) { if (c != null) c.Host.Lifecycle.Destroy(c); }
    public static void DontDestroyOnLoad(GameObject obj) => obj.host.Scenes.KeepAcrossLoads(obj);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameHost.Current.Scenes.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameHost.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.name}";
}
