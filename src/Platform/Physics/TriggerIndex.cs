using System.Numerics;
using Jitter2.Collision;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Trigger colliders in a uniform grid over the ground plane, tested each step against the few colliders of
/// moving bodies (the detectors) instead of being handed to the solver. Reports entries and exits to the
/// components of both objects; a trigger or detector switched off ends its overlaps with an exit.
/// </summary>
internal sealed class TriggerIndex
{
    private const float CellSize = 8f;

    private struct Entry
    {
        public PhysicsCollider Collider;
        public int Version;
        public int X0, Z0, X1, Z1;
        public Vector3 Min, Max;
        public int Stamp;
    }

    private readonly GameHost _host;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<List<int>> _cellPool = new();
    private Entry[] _entries = new Entry[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount, _count, _stamp;
    private readonly List<PhysicsCollider> _detectors = new();
    private HashSet<(PhysicsCollider trigger, PhysicsCollider other)> _current = new(), _next = new();
    private readonly List<(PhysicsCollider trigger, PhysicsCollider other, bool enter)> _events = new();
    private readonly List<Component> _receivers = new();

    public TriggerIndex(GameHost host) => _host = host;

    public int Count => _count;

    public void Add(PhysicsCollider c)
    {
        if (c.TriggerSlot >= 0) return;
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (slot >= _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        c.TriggerSlot = slot;
        c.Support = c.CreateConvexShape(PhysicsCollider.Abs(c.transform.lossyScale));
        _entries[slot] = new Entry { Collider = c, Version = int.MinValue };
        Place(slot);
        _count++;
    }

    public void Remove(PhysicsCollider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0) return;
        ForEachCell(ref _entries[slot], (cell, s) => cell.Remove(s), slot);
        _entries[slot] = default;
        c.TriggerSlot = -1;
        _freeSlots.Push(slot);
        _count--;
    }

    public void AddDetector(PhysicsCollider c)
    {
        if (c.DetectorSlot >= 0 || c.Support == null) return;
        c.DetectorSlot = _detectors.Count;
        _detectors.Add(c);
    }

    public void RemoveDetector(PhysicsCollider c)
    {
        int slot = c.DetectorSlot;
        if (slot < 0) return;
        var last = _detectors[^1];
        _detectors[slot] = last;
        last.DetectorSlot = slot;
        _detectors.RemoveAt(_detectors.Count - 1);
        c.DetectorSlot = -1;
    }

    private void Place(int slot)
    {
        ref var e = ref _entries[slot];
        ForEachCell(ref e, (cell, s) => cell.Remove(s), slot);
        e.Collider.WorldBounds(out e.Min, out e.Max);
        e.X0 = Cell(e.Min.X); e.Z0 = Cell(e.Min.Z); e.X1 = Cell(e.Max.X); e.Z1 = Cell(e.Max.Z);
        e.Version = e.Collider.transform.version;
        for (int z = e.Z0; z <= e.Z1; z++)
            for (int x = e.X0; x <= e.X1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _cellPool.Count > 0 ? Pop(_cellPool) : new List<int>(4);
                    _cells[key] = list;
                }
                list.Add(slot);
            }
    }

    private static List<int> Pop(List<List<int>> pool) { var l = pool[^1]; pool.RemoveAt(pool.Count - 1); return l; }

    private void ForEachCell(ref Entry e, Action<List<int>, int> action, int slot)
    {
        if (e.Collider == null || e.Version == int.MinValue) return;
        for (int z = e.Z0; z <= e.Z1; z++)
            for (int x = e.X0; x <= e.X1; x++)
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    action(list, slot);
                    if (list.Count == 0) { _cells.Remove(Key(x, z)); _cellPool.Add(list); }
                }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Finds this step's overlaps and reports the changes since the last step.</summary>
    public void Update()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            ref var e = ref _entries[i];
            if (e.Collider != null && e.Collider.transform.version != e.Version) Place(i);
        }

        _next.Clear();
        foreach (var d in _detectors)
        {
            if (d.Support == null) continue;
            d.WorldBounds(out var min, out var max);
            var (dPos, dRot) = d.WorldShapePose();
            var dp = dPos.J(); var dq = dRot.J();
            int stamp = ++_stamp;
            for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                for (int x = Cell(min.X); x <= Cell(max.X); x++)
                {
                    if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                    foreach (int slot in list)
                    {
                        ref var e = ref _entries[slot];
                        if (e.Stamp == stamp) continue;
                        e.Stamp = stamp;
                        var t = e.Collider;
                        if (t.Owner != null && t.Owner == d.Owner) continue;
                        if (e.Max.X < min.X || e.Min.X > max.X || e.Max.Y < min.Y || e.Min.Y > max.Y || e.Max.Z < min.Z || e.Min.Z > max.Z) continue;
                        var (tPos, tRot) = t.WorldShapePose();
                        var tp = tPos.J(); var tq = tRot.J();
                        var ts = t.Support!;
                        var ds = d.Support;
                        if (NarrowPhase.Overlap(ts, ds, tq, dq, tp, dp)) _next.Add((t, d));
                    }
                }
        }

        _events.Clear();
        foreach (var pair in _current) if (!_next.Contains(pair)) _events.Add((pair.trigger, pair.other, false));
        foreach (var pair in _next) if (!_current.Contains(pair)) _events.Add((pair.trigger, pair.other, true));
        (_current, _next) = (_next, _current);
        foreach (var (trigger, other, enter) in _events)
        {
            Deliver(trigger.gameObject, other, enter);
            Deliver(other.gameObject, trigger, enter);
            var rbObject = other.attachedRigidbody?.gameObject;
            if (rbObject != null && rbObject != other.gameObject) Deliver(rbObject, trigger, enter);
        }
    }

    private void Deliver(GameObject target, PhysicsCollider other, bool enter)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        _receivers.Clear();
        _receivers.AddRange(target.components);
        foreach (var c in _receivers)
        {
            if (!c.isActiveAndEnabled) continue;
            try
            {
                c.NotifyTrigger(other, enter);
            }
            catch (Exception ex)
            {
                _host.Log.Error($"Exception in {c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.name}': {ex}");
            }
        }
    }
}
