/*
 * Keeps a per-host list of pending calls that Schedule fills and GameHost.Step drains through Run
 * once a frame, after Update. Names resolve to methods by reflection when scheduled, through a
 * cache shared by all hosts. Cancel only flags entries, and Run drops the flagged ones after its
 * loop, so a called method may schedule or cancel freely.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>Delayed and repeating calls of a component's parameterless operation, named as text, in game time.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly GameHost _host;
    private readonly List<Entry> _entries = new();

    internal DelayedCalls(GameHost host) => _host = host;

    internal void Schedule(Component target, string name, float delay, float repeat)
    {
        var method = Lookup(target.GetType(), name);
        if (method == null)
        {
            _host.Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{name} couldn't be called.");
            return;
        }
        _entries.Add(new Entry
        {
            Target = target, Name = name, Method = method,
            Due = _host.Time.timeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    internal void Cancel(Component target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string? name) =>
        _entries.Exists(e => !e.Cancelled && e.Target == target && (name == null || e.Name == name));

    internal void Run()
    {
        double now = _host.Time.timeAsDouble;
        // Calls scheduled during this loop lie past the count and wait for the next Run, even with
        // zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (now < e.Due - 1e-7) continue;
            // Updated before the call, so a one-time call no longer counts as pending inside its
            // own method, and a throwing repeat stays scheduled. Stepping from Due keeps the
            // rhythm: due 1.0, repeat 0.1, run at 1.35 gives 1.1, and later frames catch up one
            // call each.
            if (e.Repeat > 0) e.Due += e.Repeat; else e.Cancelled = true;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { _host.Log.Error($"Exception in {e.Target.GetType().Name}.{e.Name}: {ex.InnerException}"); }
        }
        _entries.RemoveAll(x => x.Cancelled);
    }

    private static MethodInfo? Lookup(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            // Reflection on a derived type omits private methods of its bases, so each level is
            // searched, most derived first. A miss is cached as null too.
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        });
}
