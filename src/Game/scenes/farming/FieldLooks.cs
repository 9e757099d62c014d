/*
 * Supplies the meshes and colours of the farm field. StartLook, Ground, IsStaged and IsHay each
 * map a level type to what its field shows, and the look name from StartLook or Stages is what
 * Patch takes to pick a mesh. Patch and the two hay meshes are built through MeshCache, so their
 * build callbacks only describe geometry for a key. Tile, Furrows and Tufts are the shared layers:
 * flat soil or grass first, then ridges or plants standing on it. The class holds no changing
 * state of its own.
 */
using System.Numerics;
using Game.farming;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// The looks of a field patch, one small mesh each, and of the ground a cleared patch leaves behind. The five
/// crop stages are, by child index: dry soil, watered soil, green shoots in rows, ripe wheat, stubble.
/// </summary>
public static class FieldLooks
{
    /// <summary>
    /// Named colours are shared between patches, the ground under them and MachineModels'
    /// particles, so changing one recolours several things. Ploughed, for example, is the furrow
    /// soil, the ground left by grinding and the base of the grinder's dust.
    /// </summary>
    public static readonly Color DrySoil = Color.Hex("#B08B5A"), WetSoil = Color.Hex("#6B4A2F"), Ploughed = Color.Hex("#7A5534");
    public static readonly Color Sown = Color.Hex("#5E4129"), Shoots = Color.Hex("#6FBF45"), Wheat = Color.Hex("#E3B94A");
    public static readonly Color Stubble = Color.Hex("#C9A45C"), Meadow = Color.Hex("#5E9E3F"), Mown = Color.Hex("#86B957");
    public static readonly Color TallGrass = Color.Hex("#4C8F34"), CutGrass = Color.Hex("#9CBF4E"), Hay = Color.Hex("#D9B65A");

    /// <summary>
    /// Order matters: StartLook picks entries 0 to 3 by level, so SprayWater starts on "dry" and
    /// HarvestCrop on "wheat", while "stubble" is only an end stage. The words must also match the
    /// cases in Patch, or a stage falls to its default tile.
    /// </summary>
    public static readonly string[] Stages = ["dry", "wet", "shoots", "wheat", "stubble"];

    /// <summary>The look a level's patches start in (for crop stages: the stage its machine advances).</summary>
    public static string StartLook(FarmingLevelType type) => type switch
    {
        FarmingLevelType.GrindTheSurface => "rough",
        FarmingLevelType.SeedingOnSurface => "ploughed",
        FarmingLevelType.BlendingGrass => "tall",
        FarmingLevelType.CollectingGass => "cut",
        FarmingLevelType.SprayWater => Stages[0],
        FarmingLevelType.SeedingSpray => Stages[1],
        FarmingLevelType.SprayShawarMachine => Stages[2],
        FarmingLevelType.HarvestCrop => Stages[3],
        _ => "hay",
    };

    /// <summary>The ground colour under the patches: what a cleared patch leaves.</summary>
    public static Color Ground(FarmingLevelType type) => type switch
    {
        FarmingLevelType.GrindTheSurface => Ploughed,
        FarmingLevelType.SeedingOnSurface => Sown,
        FarmingLevelType.SprayWater or FarmingLevelType.SeedingSpray or FarmingLevelType.SprayShawarMachine or FarmingLevelType.HarvestCrop => Stubble,
        _ => Mown,
    };

    /// <summary>True when the level's machine advances patches through stages instead of clearing them.</summary>
    public static bool IsStaged(FarmingLevelType type) =>
        type is FarmingLevelType.SprayWater or FarmingLevelType.SeedingSpray or FarmingLevelType.SprayShawarMachine or FarmingLevelType.HarvestCrop;

    /// <summary>True when the level's field holds hay (heaps or bales, tagged "Bundle") instead of patches.</summary>
    public static bool IsHay(FarmingLevelType type) => type is FarmingLevelType.MakeBundles or FarmingLevelType.CollectBundlesOnTrolly;

    /// <summary>
    /// Builds the mesh for one look on a square of the given size, with its underside at y 0 and
    /// its centre at the origin.
    /// </summary>
    public static Mesh Patch(string look, float size)
    {
        // Look and size both shape the mesh, so both are in the key, as in "patch wet2.5". The
        // invariant culture keeps that text the same on machines that write decimals with a comma.
        return MeshCache.Get("patch " + look + size.ToString(System.Globalization.CultureInfo.InvariantCulture), b =>
        {
            // Shrinks the tile by two percent, so patches spaced by their size show a thin seam:
            // size 2 gives 1.96, a gap of 0.04.
            float s = size * 0.98f;
            switch (look)
            {
                case "rough":
                    Tile(b, s, Color.Hex("#8F8A4A"));
                    Tufts(b, s, Stubble, 5, 0.35f, 0.12f);
                    break;
                case "ploughed":
                    Furrows(b, s, Ploughed, Color.Hex("#8C6440"));
                    break;
                case "tall":
                    Tile(b, s, Meadow);
                    Tufts(b, s, TallGrass, 6, 0.9f, 0.3f);
                    break;
                case "cut":
                    Tile(b, s, Mown);
                    b.AddBox(new Vector3(0, 0.14f, 0), new Vector3(s * 0.5f, 0.22f, s * 0.95f), CutGrass);
                    break;
                case "dry":
                    Tile(b, s, DrySoil);
                    b.AddBox(new Vector3(-s * 0.2f, 0.1f, s * 0.1f), new Vector3(s * 0.05f, 0.02f, s * 0.6f), Color.Hex("#9A774B"));
                    break;
                case "wet":
                    Furrows(b, s, WetSoil, Color.Hex("#5A3D26"));
                    break;
                case "shoots":
                    Furrows(b, s, Sown, Sown.Scaled(1.1f));
                    // Three rows of four shoots. The x formula is the one Furrows uses for its
                    // ridges, so each row stands on a ridge; along z they run from -0.38 to 0.37
                    // of the size.
                    for (int r = 0; r < 3; r++)
                        for (int i = 0; i < 4; i++)
                            b.AddCone(Matrix4x4.CreateScale(0.22f, 0.35f, 0.22f) * Matrix4x4.CreateTranslation(-s * 0.33f + r * s * 0.33f, 0.28f, -s * 0.38f + i * s * 0.25f), Shoots, 4);
                    break;
                case "wheat":
                    Tile(b, s, Color.Hex("#B8923E"));
                    b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(s * 0.96f, 0.9f, s * 0.96f), Wheat);
                    Tufts(b, s, Color.Hex("#F0CC62"), 4, 1.15f, 0.22f);
                    break;
                case "stubble":
                    Tile(b, s, Stubble);
                    Tufts(b, s, Color.Hex("#D8B870"), 6, 0.22f, 0.08f);
                    break;
                // Catches "hay" and any unknown name, which gives a plain mown tile instead of an
                // error.
                default:
                    Tile(b, s, Mown);
                    break;
            }
        }, 0.06f);
    }

    /// <summary>A heap of loose hay (for the baler) or a round bale (for the trolley).</summary>
    public static Mesh HayHeap() => Cached("heap", b =>
    {
        b.AddSphere(Matrix4x4.CreateScale(2.2f, 0.9f, 1.6f) * Matrix4x4.CreateTranslation(0, 0.3f, 0), Hay, 8, 4);
        b.AddSphere(Matrix4x4.CreateScale(1.3f, 0.7f, 1.1f) * Matrix4x4.CreateTranslation(0.4f, 0.55f, 0.2f), Hay.Scaled(1.08f), 6, 4);
    });

    public static Mesh RoundBale() => Cached("bale", b =>
    {
        // The cylinder is scaled upright, turned to lie along X, then lifted by 0.75, half its 1.5
        // diameter, so the bale rests on y 0.
        b.AddCylinder(Matrix4x4.CreateScale(1.5f, 1.3f, 1.5f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.75f, 0), Hay, 12);
        // The pale band is 1.52 across against the bale's 1.5, which keeps its surface just
        // outside the hay.
        b.AddCylinder(Matrix4x4.CreateScale(1.52f, 0.12f, 1.52f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.3f, 0.75f, 0), Color.Hex("#EDEDED"), 12, false);
    });

    /// <summary>
    /// MachineModels puts its own plain keys into the same MeshCache, so a key here must not repeat
    /// one used there.
    /// </summary>
    private static Mesh Cached(string key, Action<MeshBuilder> build) => MeshCache.Get(key, build, 0.05f);

    private static void Tile(MeshBuilder b, float s, Color c) => b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(s, 0.08f, s), c);

    private static void Furrows(MeshBuilder b, float s, Color soil, Color ridge)
    {
        Tile(b, s, soil);
        // Ridges sit at -0.33, 0 and 0.33 of the size; the row spacing of the shoots depends on
        // these numbers.
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(-s * 0.33f + i * s * 0.33f, 0.12f, 0), new Vector3(s * 0.16f, 0.1f, s * 0.98f), ridge);
    }

    private static void Tufts(MeshBuilder b, float s, Color c, int count, float height, float width)
    {
        // The seed comes from the arguments, so a look has the same scatter on every run: 5 tufts
        // of height 0.35 give 35 + 3 = 38.
        var random = new Random(count * 7 + (int)(height * 10));
        for (int i = 0; i < count; i++)
        {
            // Centres stay within 0.4 of the size from the middle, which keeps clumps off the
            // tile's edge.
            float x = (random.NextSingle() - 0.5f) * s * 0.8f, z = (random.NextSingle() - 0.5f) * s * 0.8f;
            b.AddCone(Matrix4x4.CreateScale(width * 2, height, width * 2) * Matrix4x4.CreateTranslation(x, 0.08f + height * 0.5f, z), c, 5);
        }
    }
}
