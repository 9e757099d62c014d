using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// The colours of what lies on the ground and the ribbon that road, river and street builders lay along a path.
/// Ribbons are cut into short pieces so that the renderer skips the ones out of view.
/// </summary>
public static class GroundDressing
{
    public static readonly Color Dirt = Color.Hex("#9C7A54");
    public static readonly Color Rut = Color.Hex("#86673F");
    public static readonly Color Verge = Color.Hex("#8A8552");
    public static readonly Color Mud = Color.Hex("#5E4630");
    public static readonly Color MudEdge = Color.Hex("#6E5538");
    public static readonly Color WetMud = Color.Hex("#4A3826");
    public static readonly Color Puddle = Color.Hex("#56625F");
    public static readonly Color Water = Color.Hex("#3D86B8");
    public static readonly Color Shallows = Color.Hex("#5A9CC8");

    /// <summary>How far past a river's width its water ribbon reaches under the banks.</summary>
    public const float WaterMargin = 8f;
    private const int PointsPerPiece = 50;

    public static void AddUp(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Color col)
    {
        // Seen from above a triangle must turn one way to face up; swap when it does not.
        if (Vector3.Cross(c1 - a, c2 - a).Y > 0) b.AddTriangle(a, c1, c2, col);
        else b.AddTriangle(a, c2, c1, col);
    }

    /// <summary>
    /// A strip along a path: one quad per path step and per column gap, coloured per strip, its heights from
    /// <paramref name="height"/> (plus each column's lift), added to <paramref name="into"/> piece by piece. Steps
    /// where <paramref name="skip"/> holds are left out.
    /// </summary>
    public static void Ribbon(string name, WorldPath path, float[] across, Color[] strips, Func<float, float, float> height,
        Func<float, bool> skip, List<Mesh> into, int seed, float variation = 0.05f, float[]? lifts = null)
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
                into[k] = new Vector3(p.X, height(p.X, p.Y) + (lifts?[k] ?? 0f), p.Y);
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
                if (b.vertexCount > 0) into.Add(b.ToMesh($"{name} {piece}"));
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
