/*
 * Stores each node's local position, rotation and scale and derives world values from the parent
 * chain on demand. Local setters call MarkDirty, which flags the node and its subtree;
 * localToWorldMatrix rebuilds a flagged matrix on the next read and caches it, while world
 * rotation and scale are recomputed up the parents on each read. World setters convert to local
 * values and take the same path. SetParent and Detach keep the parent link in step with the
 * parent's child list or the scene's roots.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent.
/// The world is left-handed like the authored data: +X right, +Y up, +Z forward; rotations are applied roll, pitch, yaw.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// True while _world is out of date. Rebuilding reads the parent's matrix and so cleans the
    /// ancestors too.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent { get; private set; }
    public Transform root => parent?.root ?? this;
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip unchanged objects.</summary>
    public int version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct child with this exact name, or none.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Roots take their index from the scene's root list; a root without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent, which also catches parenting to itself. It runs before
        // anything is changed, so a throw leaves the hierarchy intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented to its own descendant");
        // World values must be read while the old parent is still linked, as they are derived
        // through it.
        var pos = position; var rot = rotation; var scale = lossyScale;
        if (parent != null) parent._children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = pos; rotation = rot;
            var ps = parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 2 under a parent of scale 4
            // becomes local 0.5. An axis where the parent is 0 keeps the world value.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Needed even when the local values are kept, because the same local values now give a
        // different world matrix.
        MarkDirty();
        SceneChanges.Note();
        gameObject.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Takes a destroyed object out of its parent's children (or its scene's roots) without placing it anywhere else.
    /// Searched from the end: a hierarchy is destroyed last child first.
    /// </summary>
    internal void Detach()
    {
        if (parent == null) { gameObject.scene?.RemoveRoot(gameObject); return; }
        int i = parent._children.LastIndexOf(this);
        if (i >= 0) parent._children.RemoveAt(i);
        parent = null;
        SceneChanges.Note();
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            // Only a scale that really differs is noted, whereas the matrix is marked dirty on
            // every set.
            if (_localScale != value) SceneChanges.Note();
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles { get => ToEuler(_localRotation); set => localRotation = Euler(value); }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: the local rotation, then the parent's. The setter
        // undoes this by multiplying with the parent's inverse on the left.
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => ToEuler(rotation); set => rotation = Euler(value); }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so it only approximates the matrix when a rotated
    /// child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows here, so factors apply left to right: scale, rotate, translate,
                // then the parent. With scale 2, yaw 90 and position (5,0,0), the point (1,0,0)
                // becomes (2,0,0), (0,0,-2), then (5,0,-2).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = parent == null ? local : local * parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not its parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Euler(eulerDegrees);

    public void LookAt(Vector3 target) => rotation = LookRotation(target - position, Vector3.UnitY);

    private void MarkDirty()
    {
        // One operation can bump this several times, so compare versions for difference, not for a
        // step of one.
        version++;
        // Stops early only at a dirty leaf. A dirty node with children still recurses, so that
        // their versions rise too.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Rotation from Euler angles in degrees: z (roll) first, then x (pitch), then y (yaw).</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>Euler angles in degrees (each 0..360) of a rotation, the inverse of <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis and can't be told apart.
        // Yaw takes the combined turn and roll becomes 0: Euler(90, 30, 10) comes back as (90, 20,
        // 0).
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps its sign, so -90 becomes 270. Values within rounding of a full turn,
        // such as 359.9996, become 0.
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg >= 359.9995f ? 0f : deg;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // A direction shorter than about 1e-6 can't be normalized reliably, so LookAt on the
        // object's own position gives the identity.
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Up is parallel to forward, so their cross product vanishes. Looking along +Y with up +Y,
        // this gives right = -X and then u = +Z.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are where +X, +Y and +Z end up. u is recomputed from f and r, so the given up
        // need not be perpendicular to forward or of unit length.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
