using System.Numerics;
using Jitter2.Collision;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Trigger colliders (and static solids) in a uniform grid over the ground plane, tested each step against the few
/// colliders of moving bodies (the detectors) instead of being handed to the solver. A pair counts when at least one
/// of the two is a trigger. Reports entries and exits to the components of both objects and of their rigid bodies;
/// a collider switched off ends its overlaps with an exit. Members wider than a few cells (the ground, a zone over
/// a whole level) stay out of the grid and are checked against every detector.
/// </summary>
internal sealed class TriggerIndex
{
    private const float CellSize = 8f;
    private const int MaxCellsPerMember = 64;

    private struct Entry
    {
        public PhysicsCollider Collider;
        public Transform Transform;   // the collider's, at hand for the check of every member each step
        public int Version;
        public bool Placed, Oversize;
        public int X0, Z0, X1, Z1;
        public Vector3 Min, Max;
        public int Stamp;
    }

    private readonly GameHost _host;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<List<int>> _cellPool = new();
    private readonly List<int> _oversize = new();
    private Entry[] _entries = new Entry[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount, _count, _triggerCount, _stamp;
    private readonly List<PhysicsCollider> _detectors = new();
    private HashSet<(PhysicsCollider member, PhysicsCollider detector)> _current = new(), _next = new();
    private readonly List<(PhysicsCollider member, PhysicsCollider detector, bool enter)> _events = new();
    private readonly List<Component> _receivers = new();

    public TriggerIndex(GameHost host) => _host = host;

    public int Count => _count;
    public int TriggerCount => _triggerCount;

    public void Add(PhysicsCollider c)
    {
        if (c.TriggerSlot >= 0) return;
        var support = c.CreateConvexShape(PhysicsCollider.Abs(c.transform.lossyScale));
        if (support == null) return;   // terrain: nothing sits inside it
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (slot >= _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        c.TriggerSlot = slot;
        c.Support = support;
        _entries[slot] = new Entry { Collider = c, Transform = c.transform };
        Place(slot);
        _count++;
        if (c.isTrigger) _triggerCount++;
    }

    public void Remove(PhysicsCollider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0) return;
        Unplace(slot);
        if (_entries[slot].Collider.isTrigger) _triggerCount--;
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
        e.Collider.WorldBounds(out e.Min, out e.Max);
        e.Version = e.Transform.version;
        int x0 = Cell(e.Min.X), z0 = Cell(e.Min.Z), x1 = Cell(e.Max.X), z1 = Cell(e.Max.Z);
        // A member that moves within its cells (a spinning pick-up) keeps its place in the grid.
        if (e.Placed && x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1) return;
        Unplace(slot);
        e.X0 = x0; e.Z0 = z0; e.X1 = x1; e.Z1 = z1;
        e.Placed = true;
        e.Oversize = (long)(e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1) > MaxCellsPerMember;
        if (e.Oversize) { _oversize.Add(slot); return; }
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

    private void Unplace(int slot)
    {
        ref var e = ref _entries[slot];
        if (!e.Placed) return;
        e.Placed = false;
        if (e.Oversize) { _oversize.Remove(slot); return; }
        for (int z = e.Z0; z <= e.Z1; z++)
            for (int x = e.X0; x <= e.X1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                list.Remove(slot);
                if (list.Count == 0) { _cells.Remove(key); _cellPool.Add(list); }
            }
    }

    private static List<int> Pop(List<List<int>> pool) { var l = pool[^1]; pool.RemoveAt(pool.Count - 1); return l; }
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Finds this step's overlaps and reports the changes since the last step.</summary>
    public void Update()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            ref var e = ref _entries[i];
            if (e.Collider != null && e.Transform.version != e.Version) Place(i);
        }

        _next.Clear();
        foreach (var d in _detectors)
        {
            if (d.Support == null) continue;
            var (dPos, dRot) = d.WorldShapePose();
            d.WorldBounds(dPos, dRot, out var min, out var max);
            int stamp = ++_stamp;
            foreach (int slot in _oversize) Test(slot, d, stamp, min, max, dPos, dRot);
            for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                for (int x = Cell(min.X); x <= Cell(max.X); x++)
                    if (_cells.TryGetValue(Key(x, z), out var list))
                        foreach (int slot in list) Test(slot, d, stamp, min, max, dPos, dRot);
        }

        _events.Clear();
        foreach (var pair in _current) if (!_next.Contains(pair)) _events.Add((pair.member, pair.detector, false));
        foreach (var pair in _next) if (!_current.Contains(pair)) _events.Add((pair.member, pair.detector, true));
        (_current, _next) = (_next, _current);
        foreach (var (a, b, enter) in _events)
        {
            DeliverAround(a, b, enter);
            DeliverAround(b, a, enter);
        }
    }

    private void Test(int slot, PhysicsCollider d, int stamp, Vector3 min, Vector3 max, Vector3 dPos, Quaternion dRot)
    {
        ref var e = ref _entries[slot];
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        var t = e.Collider;
        if (t.Owner != null && t.Owner == d.Owner) return;
        if (!t.isTrigger && !d.isTrigger) return;
        if (t.isTrigger && d.isTrigger && t.Owner != null && t.Id > d.Id) return;   // two moving triggers: count the pair once
        if (e.Max.X < min.X || e.Min.X > max.X || e.Max.Y < min.Y || e.Min.Y > max.Y || e.Max.Z < min.Z || e.Min.Z > max.Z) return;
        var (tPos, tRot) = t.WorldShapePose();
        var tp = tPos.J(); var tq = tRot.J(); var dp = dPos.J(); var dq = dRot.J();
        if (NarrowPhase.Overlap(t.Support!, d.Support!, tq, dq, tp, dp)) _next.Add((t, d));
    }

    /// <summary>Tells the object of <paramref name="self"/> and, when elsewhere, its rigid body's object about <paramref name="other"/>.</summary>
    private void DeliverAround(PhysicsCollider self, PhysicsCollider other, bool enter)
    {
        Deliver(self.gameObject, other, enter);
        var rbObject = self.attachedRigidbody?.gameObject;
        if (rbObject != null && rbObject != self.gameObject) Deliver(rbObject, other, enter);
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
