using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// The physics of one host: a Jitter world stepped at the host's fixed step, the bodies and colliders of its
/// objects, the trigger index and ray casts. Created on first use; reach it with <see cref="For"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();           // bodies of rigid bodies, parents first
    private readonly List<PhysicsBody> _statics = new();
    private readonly HashSet<PhysicsCollider> _dirtyColliders = new();
    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly List<PhysicsCollider> _colliderBuffer = new();
    private readonly Dictionary<RigidBodyShape, PhysicsCollider> _shapeOwners = new();
    private readonly HashSet<(RigidBody, RigidBody)> _ignoredPairs = new();
    private readonly uint[] _layerIgnore = new uint[32];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private RigidBody? _rayIgnore;
    private readonly Stopwatch _stepWatch = new();
    private readonly List<FifthWheelJoint> _joints = new();
    private readonly HashSet<FifthWheelJoint> _dirtyJoints = new();
    private readonly List<TerrainWindow> _terrains = new();
    private readonly List<TerrainWindow.Reach> _reaches = new();
    private readonly BroadphasePairs _pairs;
    private readonly Dictionary<RigidBody, RayNeighbourhood> _neighbourhoods = new();
    // Changes whenever the broadphase's shapes may have moved, joined or left (each step, each applied registration).
    private int _poseVersion;
    private int _stepCount;
    private int _stepsSinceUpkeep;
    private const int TreeUpkeepSteps = 8;

    internal readonly TriggerIndex Triggers;

    private PhysicsWorld(GameHost host)
    {
        _host = host;
        // Four sub-steps and eight iterations: a loaded trailer three times its tractor's mass keeps to its hitch stops
        // even in a head-on hit, and the step stays well inside its budget.
        _world = new World { AllowDeactivation = true, SubstepCount = 4, SolverIterations = (8, 2) };
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.DynamicTree.Filter = TreeFilter;
        _pairs = new BroadphasePairs(_world.DynamicTree);
        Triggers = new TriggerIndex(host);
        _rayFilter = RayFilter;
    }

    /// <summary>The world of a host, created and plugged into its fixed step on first use.</summary>
    public static PhysicsWorld For(GameHost host)
    {
        var w = host.GetService<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(host);
        host.SetService(w);
        host.AddSystem(new StepSystem(w));
        return w;
    }

    public Vector3 gravity { get => _world.Gravity.N(); set => _world.Gravity = value.J(); }

    /// <summary>Milliseconds the last fixed step took (solver, sync and triggers).</summary>
    public double LastStepMilliseconds { get; private set; }
    public int BodyCount => _bodies.Count;
    public int StaticBodyCount => _statics.Count;
    public int TriggerCount { get { Flush(); return Triggers.TriggerCount; } }
    /// <summary>Terrain cells whose triangles are in the solver's broadphase (those around dynamic bodies).</summary>
    public int TerrainChunksMade { get { int n = 0; foreach (var t in _terrains) n += t.ChunksMade; return n; } }
    public int TerrainCellsInBroadphase { get { int n = 0; foreach (var t in _terrains) n += t.LiveCellCount; return n; } }
    /// <summary>Slots of the broadphase's candidate pair set, which it walks every step.</summary>
    internal int BroadphasePairSlots => _pairs.Slots;
    internal bool BroadphasePairsFitted => _pairs.CanResize;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerIgnore[a] & (1u << b)) != 0;

    /// <summary>Keeps two bodies from touching each other (a truck and the trailer on its hitch).</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        Flush();
        if (a.Body == null || b.Body == null) return;
        var key = PairKey(a.Body.J, b.Body.J);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    private static (RigidBody, RigidBody) PairKey(RigidBody a, RigidBody b) => a.RigidBodyId < b.RigidBodyId ? (a, b) : (b, a);

    // Registration --------------------------------------------------------------------------------

    internal void MarkDirty(PhysicsCollider c) => _dirtyColliders.Add(c);
    internal void MarkShapesDirty(Rigidbody rb) { if (rb.Body != null) _dirtyBodies.Add(rb); }

    internal void Add(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var (v, w) = (rb.velocity, rb.angularVelocity);
        var body = new PhysicsBody(_world, rb, null, _host.Time.fixedDeltaTime);
        rb.Body = body;
        rb.Depth = Depth(rb.transform);
        int at = _bodies.FindLastIndex(b => b.Rigidbody!.Depth <= rb.Depth) + 1;
        _bodies.Insert(at, body);
        body.ApplyMotionType();
        body.ApplySettings();
        body.PushPose();
        if (!rb.isKinematic) { body.Velocity = v; body.AngularVelocity = w; }
        foreach (var c in rb.GetComponentsInChildren<PhysicsCollider>()) _dirtyColliders.Add(c);
        _dirtyBodies.Add(rb);
        foreach (var j in _joints) if (j.State == null) _dirtyJoints.Add(j);
    }

    internal void Remove(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        _bodies.Remove(body);
        _neighbourhoods.Remove(body.J);
        _dirtyBodies.Remove(rb);
        foreach (var c in body.Colliders) { c.Owner = null; Triggers.RemoveDetector(c); _dirtyColliders.Add(c); }
        foreach (var c in rb.GetComponentsInChildren<PhysicsCollider>(true))
            if (c.Owner == body) { c.Owner = null; _dirtyColliders.Add(c); }
        // Jitter drops the constraints of a removed body; such joints wait for their bodies to return.
        foreach (var j in _joints)
            if (j.State != null && (j.State.A == body.J || j.State.B == body.J))
            {
                _ignoredPairs.Remove(PairKey(j.State.A, j.State.B));
                j.State = null;
                _dirtyJoints.Add(j);
            }
        body.Destroy(_shapeOwners);
    }

    internal void AddJoint(FifthWheelJoint j) { if (!_joints.Contains(j)) _joints.Add(j); _dirtyJoints.Add(j); }

    internal void RemoveJoint(FifthWheelJoint j)
    {
        _joints.Remove(j);
        _dirtyJoints.Remove(j);
        DestroyJoint(j);
    }

    private void DestroyJoint(FifthWheelJoint j)
    {
        var state = j.State;
        if (state == null) return;
        j.State = null;
        if (state.A.IsValid && state.B.IsValid) state.Destroy();
        if (!j.enableCollision && state.A.IsValid && state.B.IsValid) _ignoredPairs.Remove(PairKey(state.A, state.B));
    }

    private void ConnectJoints()
    {
        foreach (var j in _dirtyJoints)
        {
            DestroyJoint(j);
            var self = j.GetComponent<Rigidbody>()?.Body;
            var other = j.connectedBody?.Body;
            if (self == null || other == null || self == other) continue;
            // A joint remade after a move by code (a reset) must see the bodies where their objects now are.
            foreach (var b in new[] { self, other }) if (b.Transform.version != b.SyncedVersion) b.PushPose();
            j.State = new JointState(_world, j, self.J, other.J);
            if (!j.enableCollision) _ignoredPairs.Add(PairKey(self.J, other.J));
        }
        _dirtyJoints.Clear();
    }

    private static int Depth(Engine.Transform t) { int d = 0; for (var p = t.parent; p != null; p = p.parent) d++; return d; }

    /// <summary>The enabled rigid body nearest above a collider, or none.</summary>
    private static Rigidbody? OwnerOf(PhysicsCollider c)
    {
        if (c is TerrainCollider) return null;
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody { isActiveAndEnabled: true, Body: not null } rb) return rb;
        return null;
    }

    /// <summary>Applies pending registrations: colliders switched on or off, bodies whose shapes changed.</summary>
    internal void Flush()
    {
        if (_dirtyColliders.Count == 0 && _dirtyBodies.Count == 0 && _dirtyJoints.Count == 0) return;
        _poseVersion++;
        foreach (var c in _dirtyColliders)
        {
            Detach(c);
            if (!c.isActiveAndEnabled) continue;
            var rb = OwnerOf(c);
            if (c.isTrigger)
            {
                c.Owner = rb?.Body;
                Triggers.Add(c);
                if (rb != null) Triggers.AddDetector(c);   // a moving trigger also looks for what it touches
            }
            else if (rb != null) _dirtyBodies.Add(rb);
            else AddStatic(c);
        }
        _dirtyColliders.Clear();
        foreach (var rb in _dirtyBodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            foreach (var c in body.Colliders) if (c.Owner == body) { c.Owner = null; Triggers.RemoveDetector(c); }
            _colliderBuffer.Clear();
            foreach (var c in rb.GetComponentsInChildren<PhysicsCollider>())
                if (!c.isTrigger && c.isActiveAndEnabled && OwnerOf(c) == rb) _colliderBuffer.Add(c);
            body.SetShapes(_colliderBuffer, _shapeOwners);
            foreach (var c in _colliderBuffer) { c.Owner = body; Triggers.AddDetector(c); }
            // A joint keeps its anchors relative to the centres of mass, which new shapes may have moved.
            foreach (var j in _joints)
                if (j.State != null && (j.GetComponent<Rigidbody>() == rb || j.connectedBody == rb)) _dirtyJoints.Add(j);
        }
        _dirtyBodies.Clear();
        if (_dirtyJoints.Count > 0) ConnectJoints();
    }

    private void Detach(PhysicsCollider c)
    {
        Triggers.Remove(c);
        Triggers.RemoveDetector(c);
        var owner = c.Owner;
        c.Owner = null;
        if (owner == null || owner.Removed) return;
        if (owner.StaticCollider == c)
        {
            _statics.Remove(owner);
            if (c is TerrainCollider) _terrains.RemoveAll(t => t.Body == owner);
            owner.Destroy(_shapeOwners);
        }
        else if (owner.Rigidbody != null) _dirtyBodies.Add(owner.Rigidbody);
    }

    private void AddStatic(PhysicsCollider c)
    {
        var body = new PhysicsBody(_world, null, c, _host.Time.fixedDeltaTime);
        body.ApplyMotionType();
        body.ApplySettings();
        _colliderBuffer.Clear();
        _colliderBuffer.Add(c);
        body.SetShapes(_colliderBuffer, _shapeOwners);
        c.Owner = body;
        _statics.Add(body);
        if (c is TerrainCollider { heightField: { } field } terrain) _terrains.Add(new TerrainWindow(terrain, field, body));
        Triggers.Add(c);   // so that moving triggers notice static solids
    }

    // Stepping ------------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step: transforms moved by code, the solver, poses back, triggers.</summary>
    public void Step(float dt)
    {
        _stepWatch.Restart();
        Flush();
        foreach (var b in _bodies) if (b.Transform.version != b.SyncedVersion) b.PushPose();
        foreach (var b in _statics) if (b.Transform.version != b.SyncedVersion) b.PushPose();
        if (_terrains.Count > 0)
        {
            _stepCount++;
            TerrainWindow.Reaches(_bodies, dt, _reaches);
            foreach (var t in _terrains) t.Update(_reaches, _stepCount);
        }
        // Jitter reinserts a leaf of its tree from the root each step to keep it in shape; a level's tree is nearly
        // all resting scenery laid once, so one step in several is enough.
        _world.DynamicTree.EnableAutomaticOptimization = ++_stepsSinceUpkeep % TreeUpkeepSteps == 0;
        if (dt > 0) _world.Step(dt, false);
        _poseVersion++;
        _pairs.Fit();
        foreach (var b in _bodies) if (b.MovedInStep) b.PullPose();
        Triggers.Update();
        LastStepMilliseconds = _stepWatch.Elapsed.TotalMilliseconds;
    }

    // Queries -------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest solid collider along a ray in the layers of <paramref name="layerMask"/>, skipping the body
    /// <paramref name="ignore"/> and the bodies it does not collide with.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        Flush();
        var dir = direction / len;
        // Jitter's ray-triangle test misses rays that run exactly through a shared edge; a sub-millimetre
        // offset keeps rays from round-numbered spots (spawn points, grid lines) off the terrain's edges.
        origin += EdgeNudge;
        _rayMask = layerMask;
        _rayIgnore = ignore?.Body?.J;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var near = NeighbourhoodOf(ignore?.Body, origin, dir, maxDistance);
        bool found = near != null
            ? near.RayCast(origin.J(), dir.J(), maxDistance, _rayFilter, out proxy, out normal, out lambda)
            : float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(origin.J(), dir.J(), _rayFilter, null, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(origin.J(), dir.J(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        PhysicsCollider? collider = null;
        if (found && (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out collider))) return false;
        // The ground is not in the tree but for the cells near bodies; its height fields answer for themselves.
        float limit = found ? lambda : float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector from = origin.J(), to = (origin + dir * limit).J();
        foreach (var t in near?.Terrains ?? _terrains)
            if (t.MayMeet(from, to, _poseVersion) && LayerMask.Contains(layerMask, t.Collider.gameObject.layer)
                && t.RayCast(from, dir.J(), limit, out var tn, out float tl))
            {
                (collider, normal, lambda, limit) = (t.Collider, tn, tl, tl);
            }
        if (collider == null) return false;
        var n = normal.N();
        if (Vector3.Dot(n, dir) > 0) n = -n;
        hit = new RaycastHit(origin - EdgeNudge + dir * lambda, n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir, lambda, collider);
        return true;
    }

    /// <summary>The gathered surroundings of the body a short ray starts from, when they hold the whole ray.</summary>
    private RayNeighbourhood? NeighbourhoodOf(PhysicsBody? body, Vector3 origin, Vector3 dir, float maxDistance)
    {
        if (body == null || float.IsPositiveInfinity(maxDistance)) return null;
        if (!_neighbourhoods.TryGetValue(body.J, out var near)) _neighbourhoods[body.J] = near = new RayNeighbourhood(body);
        return near.Covers(_world.DynamicTree, _terrains, _poseVersion, origin.J(), (origin + dir * maxDistance).J()) ? near : null;
    }

    private static readonly Vector3 EdgeNudge = new(1.37e-4f, 0, 0.71e-4f);

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        // Terrain triangles (the only triangles) are answered by their height fields.
        if (proxy is not RigidBodyShape s || s is TriangleShape || s.RigidBody == null || s.RigidBody == _rayIgnore) return false;
        // Bodies kept from touching the ignored one (a hitched trailer) are skipped too.
        if (_rayIgnore != null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(s.RigidBody, _rayIgnore))) return false;
        return _shapeOwners.TryGetValue(s, out var c) && LayerMask.Contains(_rayMask, c.gameObject.layer);
    }

    /// <summary>
    /// Which proxies the broadphase pairs at all: never two shapes of one body, and never two static ones (the
    /// terrain's triangles, the mud patches over it and the scenery on it would otherwise pair by the thousand).
    /// Static bodies stay static, so a pair left out here never has to be found later.
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } ba } || b is not RigidBodyShape { RigidBody: { } bb }) return true;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba == null || bb == null) return true;
            // Jitter drops pairs without a dynamic body right after this filter; doing it first skips the look-ups below.
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (owner._ignoredPairs.Count > 0 && owner._ignoredPairs.Contains(PairKey(ba, bb))) return false;
            if (ba.Tag is PhysicsBody pa && bb.Tag is PhysicsBody pb && owner.GetIgnoreLayerCollision(pa.Layer, pb.Layer)) return false;
            return true;
        }
    }

    private sealed class StepSystem(PhysicsWorld world) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.FixedStep;
        public void Run(GameHost host) => world.Step(host.Time.fixedDeltaTime);
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>What a ray cast hit: point, surface normal, distance along the ray and the collider.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, PhysicsCollider collider)
{
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Engine.Transform transform => collider.transform;
}
