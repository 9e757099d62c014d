using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Game.scenes.world;

/// <summary>
/// Hides small scenery beyond its own distance from the rendering camera, where the fog has all but swallowed it:
/// the far trees and rocks cost as many triangles as the near ones but add almost nothing to the picture.
/// </summary>
/// <remarks>
/// The members are static scenery, so each one's box is taken once. A member's answer can only change after the eye
/// has moved at least as far as the member's margin (the gap between its distance and its limit), so each member
/// waits in a queue keyed by the eye's total travel at which it next needs a look: a frame checks only the few whose
/// margin the eye has used up, not every tree and grass cell of the world.
/// </remarks>
public sealed class DistanceCulling : Component
{
    /// <summary>Taken off every margin, so rounding in the summed travel never lets an answer go stale.</summary>
    private const float MarginSlack = 0.01f;

    private readonly List<Member> _members = new();
    private readonly PriorityQueue<int, double> _due = new();
    private readonly List<int> _checking = new();
    private double _travel;
    private Vector3 _lastEye;
    private bool _seen;

    private struct Member
    {
        public MeshRenderer renderer;
        public float maxDistance;
        public Bounds bounds;
        public bool measured;
    }

    public void Add(MeshRenderer renderer, float maxDistance)
    {
        _members.Add(new Member { renderer = renderer, maxDistance = maxDistance });
        _due.Enqueue(_members.Count - 1, double.NegativeInfinity);
    }

    /// <summary>Each member with the distance it shows within.</summary>
    internal IEnumerable<(MeshRenderer renderer, float maxDistance)> members => _members.Select(m => (m.renderer, m.maxDistance));

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var eye = cam.transform.position;
        if (_seen) _travel += Vector3.Distance(eye, _lastEye);
        _lastEye = eye;
        _seen = true;

        // Taken out before any is put back, so a member at its very limit is looked at once a frame, not endlessly.
        while (_due.TryPeek(out int i, out double at) && at <= _travel) _checking.Add(_due.Dequeue());
        foreach (int i in _checking) _due.Enqueue(i, _travel + Check(i, eye));
        _checking.Clear();
    }

    /// <summary>Shows or hides member <paramref name="i"/> for the eye, and returns how far the eye may move before it could change.</summary>
    private float Check(int i, Vector3 eye)
    {
        ref var m = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_members)[i];
        if (!m.measured) { m.bounds = m.renderer.worldBounds; m.measured = true; }
        float distance = Vector3.Distance(Vector3.Clamp(eye, m.bounds.min, m.bounds.max), eye);
        m.renderer.visible = distance < m.maxDistance;
        return MathF.Max(0f, MathF.Abs(distance - m.maxDistance) - MarginSlack);
    }
}
