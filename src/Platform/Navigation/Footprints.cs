using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>What a vehicle covers on the ground, as a row of circles along each of its solid boxes.</summary>
public static class Footprints
{
    /// <summary>The boxes of a vehicle that others can run into (found once per vehicle: it allocates).</summary>
    public static List<BoxCollider> SolidBoxes(GameObject root) => root.GetComponentsInChildren<BoxCollider>().Where(b => !b.isTrigger).ToList();

    public static void AddCircles(List<BoxCollider> boxes, List<TrafficSystem.Circle> into)
    {
        foreach (var box in boxes)
        {
            if (box == null || !box.enabled || !box.gameObject.activeInHierarchy) continue;
            var t = box.transform;
            var scale = t.lossyScale;
            float width = box.size.X * MathF.Abs(scale.X), length = box.size.Z * MathF.Abs(scale.Z);
            var centre = t.TransformPoint(box.center);
            var fwd = t.forward;
            var along = new Vector2(fwd.X, fwd.Z);
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector2.Normalize(along);
            // Boxes wider than long (axles, bumpers) lie across: one circle of half the long side covers them.
            float r = MathF.Min(width, length) * 0.5f;
            int n = Math.Max(1, (int)MathF.Ceiling(MathF.Max(width, length) / MathF.Max(0.5f, 2f * r)));
            var c = new Vector2(centre.X, centre.Z);
            if (width > length) along = new Vector2(along.Y, -along.X);
            float span = MathF.Max(width, length) - 2f * r;
            for (int i = 0; i < n; i++)
            {
                float f = n == 1 ? 0 : -span * 0.5f + span * i / (n - 1);
                into.Add(new TrafficSystem.Circle(c + along * f, r));
            }
        }
    }
}
