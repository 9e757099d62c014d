/*
 * Drives components from waking to destruction by comparing the state they should be in with flags
 * stored on them. Reconcile is the centre: it wakes a component, registers or unregisters it for
 * updates and queues its Start. RunStarts then marks queued components Started, and the three
 * update runs skip those not yet marked. Destroy only queues work, which FlushDestroys carries
 * out. Hooks may re-enter this class at nearly every step, so flags are set before the hook they
 * guard, and lists are walked in ways that tolerate changes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Calls the lifecycle hooks of components in the usual order and keeps the lists of components that update.
/// Awake runs when a component first finds its object active, OnEnable/OnDisable follow activation, Start runs
/// before the component's first update, and destruction happens at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    /// <summary>
    /// A list whose members store their own index through the two delegates, so removal needs no
    /// search. A negative slot means the component is not in the list.
    /// </summary>
    private sealed class UpdateList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        public readonly List<Component?> Items = new();
        public int Holes;

        public void Add(Component c) { setSlot(c, Items.Count); Items.Add(c); }

        public void Remove(Component c)
        {
            int slot = getSlot(c);
            if (slot < 0) return;
            // Leaves a hole instead of shifting later items, since a hook may remove components
            // while RunList is walking the list.
            Items[slot] = null;
            setSlot(c, -1);
            Holes++;
        }

        public void Compact()
        {
            if (Holes == 0) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                // Closes holes in order and corrects the stored slots: from [A, null, C], C moves
                // to slot 1 and the last place is cut off.
                Items[w] = c; setSlot(c, w); w++;
            }
            Items.RemoveRange(w, Items.Count - w);
            Holes = 0;
        }
    }

    [Flags]
    private enum Hooks { None = 0, Update = 1, Fixed = 2, Late = 4 }

    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    private readonly GameHost _host;
    private readonly UpdateList _update = new(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
    private readonly UpdateList _fixed = new(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
    private readonly UpdateList _late = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _deferredWake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject obj, double due)> _delayedDestroys = new();
    /// <summary>
    /// Depth of nested deferrals; components wake only when the outermost one ends.
    /// </summary>
    private int _deferWake;

    internal Lifecycle(GameHost host) => _host = host;

    /// <summary>Components currently registered for Update (enabled, on active objects).</summary>
    public int UpdatingCount => _update.Items.Count - _update.Holes;

    internal void Added(Component c)
    {
        if (_deferWake > 0) { c.WakeDeferred = true; _deferredWake.Add(c); }
        else Reconcile(c);
    }

    /// <summary>While a scene is being built, components wake only once all of its objects and fields are set.</summary>
    internal void BeginDeferredWake() => _deferWake++;

    internal void EndDeferredWake()
    {
        if (--_deferWake > 0) return;
        // Copied and cleared first, because an Awake below may add components or start another
        // deferral. All flags are cleared before any component wakes, so a hook that activates
        // another pending component is not ignored.
        var pending = _deferredWake.ToArray();
        _deferredWake.Clear();
        foreach (var c in pending) c.WakeDeferred = false;
        foreach (var c in pending) Reconcile(c);
    }

    /// <summary>
    /// The new state is not needed, as Reconcile reads activeInHierarchy itself.
    /// </summary>
    internal void HierarchyActivationChanged(GameObject go, bool _) => Reconcile(go);

    internal void Reconcile(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Reconcile(comps[i]);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Reconcile(t.GetChild(i).gameObject);
    }

    /// <summary>
    /// Safe to repeat: with nothing changed, the flags prevent a second Awake or OnEnable.
    /// </summary>
    internal void Reconcile(Component c)
    {
        if (c.IsDestroyed || c.WakeDeferred) return;
        var go = c.gameObject;
        bool active = go.activeInHierarchy;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.CallAwake(), "Awake");
            if (c.IsDestroyed) return;
        }
        // Reads enabled after Awake, so a component that switches itself off there gets no
        // OnEnable.
        bool shouldRun = active && c.enabled && c.Awoken && !go.MarkedForDestroy;
        if (shouldRun && !c.Enabled_Called)
        {
            c.Enabled_Called = true;
            Register(c);
            Call(c, static x => x.CallOnEnable(), "OnEnable");
            // StartQueued prevents a second entry when a component is switched off and on again
            // before RunStarts.
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else if (!shouldRun && c.Enabled_Called)
        {
            c.Enabled_Called = false;
            Unregister(c);
            Call(c, static x => x.CallOnDisable(), "OnDisable");
        }
        // Routines stop when the object is inactive; disabling only the component leaves them
        // running.
        if (!active) _host.Routines.StopAll(c);
    }

    private void Register(Component c)
    {
        var hooks = HookCache.GetOrAdd(c.GetType(), FindHooks);
        if ((hooks & Hooks.Update) != 0) _update.Add(c);
        if ((hooks & Hooks.Fixed) != 0) _fixed.Add(c);
        if ((hooks & Hooks.Late) != 0) _late.Add(c);
    }

    private void Unregister(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
    }

    private static Hooks FindHooks(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // A hook counts when its most derived version is declared outside Component, so one
        // inherited from an intermediate class counts too.
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        var h = Hooks.None;
        if (Overrides("Update")) h |= Hooks.Update;
        if (Overrides("FixedUpdate")) h |= Hooks.Fixed;
        if (Overrides("LateUpdate")) h |= Hooks.Late;
        return h;
    }

    internal void RunStarts()
    {
        // Count is read again on each pass, so components enabled by a Start are started in this
        // same run.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the test, so a component that is disabled now can be queued again
            // when it is next enabled.
            c.StartQueued = false;
            if (c.Started || !c.isActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.CallStart(), "Start");
        }
        _startQueue.Clear();
    }

    internal void RunFixedUpdate() => RunList(_fixed, 1);
    internal void RunUpdate() => RunList(_update, 0);
    internal void RunLateUpdate() => RunList(_late, 2);

    private void RunList(UpdateList list, int which)
    {
        var items = list.Items;
        // The count is fixed up front: a component that re-enables itself during the run moves to
        // the end and is not called twice.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.Started) continue;
            try
            {
                switch (which)
                {
                    case 0: c.CallUpdate(); break;
                    case 1: c.CallFixedUpdate(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { _host.Log.Error($"Exception in {c}: {e}"); }
        }
        list.Compact();
    }

    /// <summary>
    /// Logs a hook's exception and carries on, so one failing component does not stop the others.
    /// The flags stay set, so a failed Start is not retried.
    /// </summary>
    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { _host.Log.Error($"Exception in {what} of {c}: {e}"); }
    }

    internal void Destroy(GameObject go, float delay)
    {
        if (go.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((go, _host.Time.timeAsDouble + delay)); return; }
        if (go.MarkedForDestroy) return;
        // Marking does not unregister anything; components keep updating until the flush, but
        // Reconcile will no longer enable them.
        go.MarkedForDestroy = true;
        _destroyQueue.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        double now = _host.Time.timeAsDouble;
        // Runs backwards so RemoveAt does not shift entries still to be checked. Objects now due
        // join the queue emptied below: a delay of 2 asked at time 10 is carried out by the first
        // flush at 12 or later.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].due > now) continue;
            Destroy(_delayedDestroys[i].obj, 0);
            _delayedDestroys.RemoveAt(i);
        }
        // Components go before objects. A component destruction requested while the objects below
        // are being destroyed waits for the next flush.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children now: OnDisable then OnDestroy of every component.</summary>
    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.transform;
        // Ends only because each child's own DestroyImmediate detaches it from this transform.
        while (t.childCount > 0)
        {
            var child = t.GetChild(t.childCount - 1).gameObject;
            DestroyImmediate(child);
        }
        // Iterates over a copy, since DestroyComponentNow removes each component from the object.
        foreach (var c in go.components.ToArray()) DestroyComponentNow(c);
        t.Detach();
        go.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Enabled_Called)
        {
            c.Enabled_Called = false;
            Unregister(c);
            Call(c, static x => x.CallOnDisable(), "OnDisable");
        }
        // After OnDisable, so that routines started there are stopped as well.
        _host.Routines.StopAll(c);
        _host.DelayedCalls.Cancel(c, null);
        // A component that never woke gets no OnDestroy.
        if (c.Awoken) Call(c, static x => x.CallOnDestroy(), "OnDestroy");
        c.MarkDestroyed();
        c.gameObject.RemoveComponent(c);
    }
}
