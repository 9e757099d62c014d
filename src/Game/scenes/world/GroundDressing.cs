using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// What lies on the ground: the dirt of the tracks as ribbons with wheel ruts, the water of the rivers, and mud
/// patches with the ground pieces that make tyres feel mud. Ribbons are cut into short pieces so that the renderer
/// skips the ones out of view.
/// </summary>
public static class GroundDressing
{
    public static readonly Color Dirt = Color.Hex("#9C7A54");
    public static readonly Color Rut = Color.Hex("#86673F");
    public static readonly Color Verge = Color.Hex("#8A8552");
    public static readonly Color Mud = Color.Hex("#5E4630");
    public static readonly Color MudEdge = Color.Hex("#6E5538");
    public static readonly Color WetMud = Color.Hex("#4A3826");
    public static readonly Color Puddle = Color.Hex("#6F7F86");
    public static readonly Color Water = Color.Hex("#3D86B8");
    public static readonly Color Shallows = Color.Hex("#5A9CC8");

    /// <summary>How far past a river's width its water ribbon reaches under the banks.</summary>
    public const float WaterMargin = 8f;
    private const int PointsPerPiece = 50;

    /// <summary>A track's dirt ribbon a few centimetres above the ground, broken where bridges carry it.</summary>
    public static void Track(Track track, HeightField field, IEnumerable<Bridge> bridges, Transform parent)
    {
        float hw = track.halfWidth;
        float[] across = [-hw - 1.3f, -hw + 0.1f, -hw * 0.62f, -hw * 0.3f, hw * 0.3f, hw * 0.62f, hw - 0.1f, hw + 1.3f];
        Color[] strips = [Verge, Dirt, Rut, Dirt, Rut, Dirt, Verge];
        var gaps = bridges.Where(b => b.track == track).Select(b => (b.along, half: b.length * 0.5f - 1.5f)).ToList();
        bool Skipped(float s) => gaps.Any(g => MathF.Abs(s - g.along) < g.half);
        Ribbon($"Track {track.name}", track.path, across, strips, (x, z) => field.SampleHeight(x, z) + 0.07f, Skipped, parent, 11, variation: 0.025f);
    }

    /// <summary>The water of a river: a flat ribbon wider than the bed, lighter at the edges where the banks rise out of it.</summary>
    public static void RiverWater(River river, float level, Transform parent)
    {
        float hw = river.width * 0.5f;
        float[] across = [-hw - WaterMargin, -hw + 1f, -hw * 0.3f, hw * 0.3f, hw - 1f, hw + WaterMargin];
        Color[] strips = [Shallows, Water, Water.Scaled(0.95f), Water, Shallows];
        Ribbon($"Water {river.name}", river.path, across, strips, (_, _) => level, _ => false, parent, 13, variation: 0.03f);
    }

    /// <summary>
    /// A mud patch: a dark wet oval on the ground, and an invisible ground piece over it (two centimetres above the
    /// terrain, sunk below it outside the oval) that carries the mud surface for the tyres.
    /// </summary>
    public static void MudPatch(MudPatch mud, HeightField field, Transform parent, int seed)
    {
        var b = new MeshBuilder(seed, 0.05f);
        const int ring = 20;
        float yaw = mud.yawDegrees * MathF.PI / 180f;
        Vector3 At(float along, float acrossOff, float lift)
        {
            float x = mud.centre.X + along * MathF.Sin(yaw) + acrossOff * MathF.Cos(yaw);
            float z = mud.centre.Y + along * MathF.Cos(yaw) - acrossOff * MathF.Sin(yaw);
            return new Vector3(x, field.SampleHeight(x, z) + lift, z);
        }
        Vector3 Rim(int i, float scale, float lift)
        {
            float a = MathF.Tau * i / ring;
            float wobble = 1f + 0.22f * WorldNoise.Value(MathF.Cos(a) * 1.3f + seed, MathF.Sin(a) * 1.3f - seed);
            return At(MathF.Cos(a) * mud.radiusAlong * scale * wobble, MathF.Sin(a) * mud.radiusAcross * scale * wobble, lift);
        }
        var centre = At(0, 0, 0.14f);
        for (int i = 0; i < ring; i++)
        {
            var o0 = Rim(i, 1.08f, 0.12f); var o1 = Rim(i + 1, 1.08f, 0.12f);
            var m0 = Rim(i, 0.75f, 0.13f); var m1 = Rim(i + 1, 0.75f, 0.13f);
            var i0 = Rim(i, 0.4f, 0.14f); var i1 = Rim(i + 1, 0.4f, 0.14f);
            AddUp(b, m0, m1, o1, MudEdge); AddUp(b, m0, o1, o0, MudEdge);
            AddUp(b, i0, i1, m1, Mud); AddUp(b, i0, m1, m0, Mud);
            AddUp(b, centre, i1, i0, WetMud);
        }
        // Puddles that catch the sky.
        var random = new Random(seed);
        for (int p = 0; p < 3; p++)
        {
            float pa = (random.NextSingle() - 0.5f) * mud.radiusAlong, pc = (random.NextSingle() - 0.5f) * mud.radiusAcross;
            float pr = 0.8f + random.NextSingle() * 1.1f;
            var pc0 = At(pa, pc, 0.16f);
            for (int k = 0; k < 7; k++)
            {
                float a0 = MathF.Tau * k / 7, a1 = MathF.Tau * (k + 1) / 7;
                AddUp(b, pc0, At(pa + MathF.Cos(a0) * pr * 1.4f, pc + MathF.Sin(a0) * pr, 0.16f), At(pa + MathF.Cos(a1) * pr * 1.4f, pc + MathF.Sin(a1) * pr, 0.16f), Puddle);
            }
        }
        var go = MeshRenderer.Create("Mud", b.ToMesh("Mud"), parent).gameObject;

        SurfacePatch.Add(field, mud.centre, MathF.Max(mud.radiusAlong, mud.radiusAcross), p =>
        {
            var (a, c) = mud.Local(p);
            return a * a / MathF.Pow(mud.radiusAlong + 1f, 2) + c * c / MathF.Pow(mud.radiusAcross + 1f, 2) <= 1f;
        }, SurfaceType.Mud, go);
    }

    private static void AddUp(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Color col)
    {
        // Seen from above a triangle must turn one way to face up; swap when it does not.
        if (Vector3.Cross(c1 - a, c2 - a).Y > 0) b.AddTriangle(a, c1, c2, col);
        else b.AddTriangle(a, c2, c1, col);
    }

    /// <summary>
    /// A strip along a path: one quad per path step and per column gap, coloured per strip, its heights from
    /// <paramref name="height"/> raised by the column's <paramref name="lift"/> when given. Steps where
    /// <paramref name="skip"/> holds are left out.
    /// </summary>
    public static void Ribbon(string name, WorldPath path, float[] across, Color[] strips, Func<float, float, float> height,
        Func<float, bool> skip, Transform parent, int seed, float variation = 0.05f, float[]? lift = null)
    {
        var pts = path.points;
        var b = new MeshBuilder(seed, variation);
        int piece = 0;
        var left = new Vector3[across.Length];
        var right = new Vector3[across.Length];
        void Section(int i, Vector3[] into)
        {
            var dir = i < pts.Length - 1 ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            if (i > 0 && i < pts.Length - 1) dir = pts[i + 1] - pts[i - 1];
            dir = Vector2.Normalize(dir);
            var side = new Vector2(dir.Y, -dir.X); // to the right of the direction of travel
            for (int k = 0; k < across.Length; k++)
            {
                var p = pts[i] + side * across[k];
                into[k] = new Vector3(p.X, height(p.X, p.Y) + (lift?[k] ?? 0f), p.Y);
            }
        }
        for (int i = 0; i < pts.Length - 1; i++)
        {
            if (!skip(path.distances[i]) && !skip(path.distances[i + 1]))
            {
                Section(i, left); Section(i + 1, right);
                for (int k = 0; k < strips.Length; k++)
                    AddUpQuad(b, left[k], left[k + 1], right[k + 1], right[k], strips[k]);
            }
            if ((i + 1) % PointsPerPiece == 0 || i == pts.Length - 2)
            {
                if (b.vertexCount > 0) MeshRenderer.Create($"{name} {piece}", b.ToMesh($"{name} {piece}"), parent);
                piece++;
                b = new MeshBuilder(seed + piece, variation);
            }
        }
    }

    private static void AddUpQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color col)
    {
        if (Vector3.Cross(p1 - p0, p2 - p0).Y > 0) b.AddQuad(p0, p1, p2, p3, col);
        else b.AddQuad(p3, p2, p1, p0, col);
    }
}
