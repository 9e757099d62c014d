using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Surface zones (mud, ice, snow, deep snow, fields): each drawn on the ground in its own colours and carried by a
/// ground piece of its surface, so the tyres feel it exactly where it shows.
/// </summary>
public static class ZoneBuilder
{
    /// <summary>A zone's colours from rim to middle, its puddles, whether wheels have cut ruts through it, and its finish.</summary>
    private readonly record struct Look(string name, Color edge, Color middle, Color centre, int puddles, bool ruts = false, SurfaceFinish finish = SurfaceFinish.Matte);

    private static readonly Color RutFloor = GroundDressing.WetMud.Scaled(0.75f);

    private static Look LookOf(string kind) => kind switch
    {
        "mud" => new("Mud", GroundDressing.MudEdge, GroundDressing.Mud, GroundDressing.WetMud, 3, ruts: true, SurfaceFinish.Wet),
        "ice" => new("Ice", WaterBuilder.IceEdge, WaterBuilder.Ice, WaterBuilder.Ice.Scaled(1.04f), 0, finish: SurfaceFinish.Wet),
        "deepSnow" => new("Deep Snow", Color.Hex("#E4EAF0"), Color.Hex("#F2F5F8"), Color.Hex("#FAFCFD"), 0),
        "snow" => new("Snow", Color.Hex("#D8DEE4"), Color.Hex("#E6EBEF"), Color.Hex("#EEF2F5"), 0),
        _ => new("Field", Color.Hex("#7A5C3E"), Color.Hex("#6E5236"), Color.Hex("#6E5236"), 0),
    };

    public static void Build(WorldPlan plan, HeightField field, Transform parent)
    {
        for (int i = 0; i < plan.zones.Count; i++) Zone(plan.zones[i], field, parent, 100 + i);
    }

    /// <summary>
    /// One zone: its look on the ground (an oval of rings, darkest at the middle, with ruts and puddles in mud; a rectangle
    /// of cells), and an invisible ground piece over it (two centimetres above the terrain, sunk below it outside
    /// the zone) that carries the zone's surface for the tyres.
    /// </summary>
    private static void Zone(SurfaceZone zone, HeightField field, Transform parent, int seed)
    {
        var look = LookOf(zone.kind);
        var b = new MeshBuilder(seed, 0.05f);
        const int ring = 20;
        float yaw = zone.yawDegrees * MathF.PI / 180f;
        Vector3 At(float along, float acrossOff, float lift)
        {
            float x = zone.centre.X + along * MathF.Sin(yaw) + acrossOff * MathF.Cos(yaw);
            float z = zone.centre.Y + along * MathF.Cos(yaw) - acrossOff * MathF.Sin(yaw);
            return new Vector3(x, field.SampleHeight(x, z) + lift, z);
        }
        Vector3 Rim(int i, float scale, float lift)
        {
            float a = MathF.Tau * i / ring;
            float wobble = 1f + 0.22f * WorldNoise.Value(MathF.Cos(a) * 1.3f + seed, MathF.Sin(a) * 1.3f - seed);
            return At(MathF.Cos(a) * zone.radiusAlong * scale * wobble, MathF.Sin(a) * zone.radiusAcross * scale * wobble, lift);
        }
        var centre = At(0, 0, 0.14f);
        if (zone.rect) Cells(b, zone, At, look);
        else for (int i = 0; i < ring; i++)
        {
            var o0 = Rim(i, 1.08f, 0.12f); var o1 = Rim(i + 1, 1.08f, 0.12f);
            var m0 = Rim(i, 0.75f, 0.13f); var m1 = Rim(i + 1, 0.75f, 0.13f);
            var i0 = Rim(i, 0.4f, 0.14f); var i1 = Rim(i + 1, 0.4f, 0.14f);
            GroundDressing.AddUp(b, m0, m1, o1, look.edge); GroundDressing.AddUp(b, m0, o1, o0, look.edge);
            GroundDressing.AddUp(b, i0, i1, m1, look.middle); GroundDressing.AddUp(b, i0, m1, m0, look.middle);
            GroundDressing.AddUp(b, centre, i1, i0, look.centre);
        }
        if (look.ruts && !zone.rect) Ruts(b, zone, At, seed);
        // Puddles that catch the sky.
        var random = new Random(seed);
        for (int p = 0; p < look.puddles; p++)
        {
            float pa = (random.NextSingle() - 0.5f) * zone.radiusAlong, pc = (random.NextSingle() - 0.5f) * zone.radiusAcross;
            float pr = 0.8f + random.NextSingle() * 1.1f;
            var pc0 = At(pa, pc, 0.16f);
            for (int k = 0; k < 7; k++)
            {
                float a0 = MathF.Tau * k / 7, a1 = MathF.Tau * (k + 1) / 7;
                GroundDressing.AddUp(b, pc0, At(pa + MathF.Cos(a0) * pr * 1.4f, pc + MathF.Sin(a0) * pr, 0.16f), At(pa + MathF.Cos(a1) * pr * 1.4f, pc + MathF.Sin(a1) * pr, 0.16f), GroundDressing.Puddle);
            }
        }
        var shown = MeshRenderer.Create(look.name, b.ToMesh(look.name), parent);
        shown.finish = look.finish;
        var go = shown.gameObject;

        float r = MathF.Max(zone.radiusAlong, zone.radiusAcross) + field.cellSize;
        GroundPiece.Add(go, field, zone.centre, new Vector2(r), zone.surface, (x, z) =>
        {
            var (a, c) = zone.Local(new Vector2(x, z));
            return zone.rect ? MathF.Abs(a) <= zone.radiusAlong + 1f && MathF.Abs(c) <= zone.radiusAcross + 1f
                : a * a / MathF.Pow(zone.radiusAlong + 1f, 2) + c * c / MathF.Pow(zone.radiusAcross + 1f, 2) <= 1f;
        });
    }

    /// <summary>
    /// Two wheel ruts along the zone a truck's track apart, wandering a little, each a dark trough between raised
    /// lips, ending short of the rim where the oval narrows.
    /// </summary>
    private static void Ruts(MeshBuilder b, SurfaceZone zone, Func<float, float, float, Vector3> at, int seed)
    {
        const float track = 1.05f, half = 0.28f, lip = 0.16f, step = 1.5f;
        foreach (float side in new[] { -track, track })
        {
            float reach = 0.85f * zone.radiusAlong * MathF.Sqrt(MathF.Max(0f, 1f - side * side / (zone.radiusAcross * zone.radiusAcross)));
            int steps = (int)(reach * 2f / step);
            float Wander(float a) => side + 0.15f * MathF.Sin(a * 0.35f + seed + side);
            for (int i = 0; i < steps; i++)
            {
                float a0 = -reach + i * step, a1 = a0 + step;
                float c0 = Wander(a0), c1 = Wander(a1);
                GroundDressing.AddUp(b, at(a0, c0 - half, 0.155f), at(a1, c1 - half, 0.155f), at(a1, c1 + half, 0.155f), RutFloor);
                GroundDressing.AddUp(b, at(a0, c0 - half, 0.155f), at(a1, c1 + half, 0.155f), at(a0, c0 + half, 0.155f), RutFloor);
                foreach (float edge in new[] { -half - lip, half })
                {
                    GroundDressing.AddUp(b, at(a0, c0 + edge, 0.158f), at(a1, c1 + edge, 0.158f), at(a1, c1 + edge + lip, 0.158f), GroundDressing.MudEdge);
                    GroundDressing.AddUp(b, at(a0, c0 + edge, 0.158f), at(a1, c1 + edge + lip, 0.158f), at(a0, c0 + edge + lip, 0.158f), GroundDressing.MudEdge);
                }
            }
        }
    }

    /// <summary>A rectangle zone as a grid of cells a few metres across, rows of darker and lighter ground.</summary>
    private static void Cells(MeshBuilder b, SurfaceZone zone, Func<float, float, float, Vector3> at, Look look)
    {
        int nAlong = Math.Max(1, (int)(zone.radiusAlong / 2f)), nAcross = Math.Max(1, (int)(zone.radiusAcross / 2f));
        for (int i = 0; i < nAlong * 2; i++)
            for (int k = 0; k < nAcross * 2; k++)
            {
                float a0 = -zone.radiusAlong + i * zone.radiusAlong / nAlong, a1 = a0 + zone.radiusAlong / nAlong;
                float c0 = -zone.radiusAcross + k * zone.radiusAcross / nAcross, c1 = c0 + zone.radiusAcross / nAcross;
                var col = k % 2 == 0 ? look.middle : look.edge;
                GroundDressing.AddUp(b, at(a0, c0, 0.12f), at(a1, c0, 0.12f), at(a1, c1, 0.12f), col);
                GroundDressing.AddUp(b, at(a0, c0, 0.12f), at(a1, c1, 0.12f), at(a0, c1, 0.12f), col);
            }
    }
}
