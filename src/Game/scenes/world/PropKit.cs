using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Low-poly meshes of the things a world is dressed with, each standing on its origin with its front along +Z:
/// trees, rocks, fences, signs, log piles and yard buildings.
/// </summary>
public static class PropKit
{
    public static readonly Color Trunk = Color.Hex("#6B4A2F");
    public static readonly Color Wood = Color.Hex("#8B6B47");
    public static readonly Color LightWood = Color.Hex("#B08A5E");
    public static readonly Color Rock = Color.Hex("#8A8A86");
    public static readonly Color Dark = Color.Hex("#2B2B2E");
    public static readonly Color White = Color.Hex("#EDEDED");
    public static readonly Color Yellow = Color.Hex("#F2C230");
    public static readonly Color Orange = Color.Hex("#F08A24");
    public static readonly Color Red = Color.Hex("#D7263D");
    public static readonly Color Steel = Color.Hex("#C8CDD2");
    public static readonly Color Snow = Color.Hex("#F4F7FA");
    public static readonly Color Concrete = Color.Hex("#A7A9A6");

    private static Matrix4x4 At(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    public static Mesh Pine(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.06f);
        b.AddCylinder(At(new(0.5f, 2f, 0.5f), new(0, 1f, 0)), Trunk, 5, caps: false);
        // Open-bottomed cones: their undersides are hidden by the tier below, so they cost nothing to leave out.
        for (int i = 0; i < 3; i++)
        {
            float w = 4.4f - i * 1.15f;
            b.AddFrustum(At(new(w, 3.2f, w), new(0, 3.1f + i * 1.9f, 0)), leaves.Scaled(1f + i * 0.07f), 0.5f, 0f, 7, caps: false);
        }
        return b.ToMesh("Pine");
    }

    /// <summary>A pine under snow: white caps on the upper part of every tier.</summary>
    public static Mesh SnowPine(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.05f);
        b.AddCylinder(At(new(0.5f, 2f, 0.5f), new(0, 1f, 0)), Trunk, 5, caps: false);
        for (int i = 0; i < 3; i++)
        {
            float w = 4.4f - i * 1.15f, y = 3.1f + i * 1.9f;
            b.AddFrustum(At(new(w, 3.2f, w), new(0, y, 0)), leaves.Scaled(1f + i * 0.07f), 0.5f, 0f, 7, caps: false);
            b.AddFrustum(At(new(w * 0.66f, 2.0f, w * 0.66f), new(0, y + 0.68f, 0)), Snow.Scaled(0.97f + i * 0.015f), 0.5f, 0f, 7, caps: false);
        }
        return b.ToMesh("Snow pine");
    }

    public static Mesh Broadleaf(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.07f);
        b.AddCylinder(At(new(0.6f, 3f, 0.6f), new(0, 1.5f, 0)), Trunk, 5, caps: false);
        b.AddSphere(At(new(4.6f, 3.9f, 4.6f), new(0, 4.9f, 0)), leaves, 7, 4);
        b.AddSphere(At(new(2.9f, 2.5f, 2.9f), new(1.2f, 6.3f, 0.6f)), leaves.Scaled(1.08f), 5, 3);
        return b.ToMesh("Broadleaf");
    }

    public static Mesh Bush(int seed, Color leaves)
    {
        var b = new MeshBuilder(seed, 0.08f);
        b.AddSphere(At(new(2.2f, 1.4f, 2.2f), new(0, 0.5f, 0)), leaves, 6, 3);
        b.AddSphere(At(new(1.4f, 1.1f, 1.4f), new(0.8f, 0.6f, 0.4f)), leaves.Scaled(1.1f), 5, 3);
        return b.ToMesh("Bush");
    }

    /// <summary>A tuft of grass: blades fanned round the foot, leaning out, darker at the root.</summary>
    public static Mesh Tuft(int seed, Color grass) => Blades(seed, grass, 5, 0.25f, 0.5f, 0.05f, "Tuft");

    /// <summary>Tall reeds for wet ground, a clump of narrow blades with a few brown heads.</summary>
    public static Mesh Reeds(int seed, Color stems)
    {
        var b = new MeshBuilder(seed, 0.06f);
        var random = new Random(seed);
        AddBlades(b, random, stems, 11, 1.0f, 1.8f, 0.075f, 0.35f);
        for (int i = 0; i < 3; i++)
        {
            var foot = new Vector3((random.NextSingle() - 0.5f) * 0.3f, 0, (random.NextSingle() - 0.5f) * 0.3f);
            var head = foot + new Vector3(0, 1.5f + random.NextSingle() * 0.4f, 0);
            TwoSided(b, foot - new Vector3(0.015f, 0, 0), foot + new Vector3(0.015f, 0, 0), head, stems.Scaled(0.8f));
            b.AddBox(Matrix4x4.CreateScale(0.055f, 0.26f, 0.055f) * Matrix4x4.CreateTranslation(head), Color.Hex("#7A5634"));
        }
        return b.ToMesh("Reeds");
    }

    /// <summary>A wild flower: a stem, a pair of leaves and a small open head of petals.</summary>
    public static Mesh Flower(int seed, Color petals)
    {
        var b = new MeshBuilder(seed, 0.05f);
        var random = new Random(seed);
        AddBlades(b, random, Color.Hex("#5C8F3F"), 3, 0.2f, 0.35f, 0.035f, 0.1f);
        float h = 0.4f + random.NextSingle() * 0.15f;
        TwoSided(b, new Vector3(-0.012f, 0, 0), new Vector3(0.012f, 0, 0), new Vector3(0, h, 0), Color.Hex("#4E7F35"));
        const int sides = 5;
        var centre = new Vector3(0, h + 0.02f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 0.6f) / sides;
            var p0 = centre + new Vector3(MathF.Cos(a0) * 0.09f, 0.03f, MathF.Sin(a0) * 0.09f);
            var p1 = centre + new Vector3(MathF.Cos(a1) * 0.09f, 0.03f, MathF.Sin(a1) * 0.09f);
            TwoSided(b, centre, p0, p1, petals);
        }
        b.AddBox(Matrix4x4.CreateScale(0.04f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.025f, 0)), Color.Hex("#F2C230"));
        return b.ToMesh("Flower");
    }

    private static Mesh Blades(int seed, Color grass, int count, float minHeight, float maxHeight, float width, string name)
    {
        var b = new MeshBuilder(seed, 0.08f);
        AddBlades(b, new Random(seed), grass, count, minHeight, maxHeight, width, 0.18f);
        return b.ToMesh(name);
    }

    private static void AddBlades(MeshBuilder b, Random random, Color colour, int count, float minHeight, float maxHeight, float width, float spread)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + random.NextSingle() * 0.5f) / count;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-outward.Z, 0, outward.X) * width;
            var foot = outward * spread * 0.3f * random.NextSingle();
            float h = minHeight + (maxHeight - minHeight) * random.NextSingle();
            var tip = foot + outward * h * (0.25f + 0.35f * random.NextSingle()) + Vector3.UnitY * h;
            TwoSided(b, foot - side, foot + side, tip, colour.Scaled(0.85f + 0.3f * random.NextSingle()));
        }
    }

    /// <summary>A thin leaf or petal seen from both sides: the renderer drops faces turned away.</summary>
    private static void TwoSided(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Color colour)
    {
        b.AddTriangle(a, c1, c2, colour);
        b.AddTriangle(a, c2, c1, colour);
    }

    /// <summary>
    /// A boulder about one metre across (scale it to size): a tilted main block with two smaller lumps leaning on it,
    /// coarse enough that every face catches the light differently, and a cap of moss (or snow) on top.
    /// </summary>
    public static Mesh Boulder(int seed, Color cap)
    {
        var b = new MeshBuilder(seed, 0.09f);
        float turn = seed * 1.7f;
        b.AddSphere(Matrix4x4.CreateScale(1f, 0.72f, 0.86f) * Matrix4x4.CreateRotationZ(0.18f) * Matrix4x4.CreateRotationY(turn), Rock, 6, 4);
        b.AddSphere(At(new(0.62f, 0.52f, 0.58f), new(0.32f, 0.16f, 0.2f)) * Matrix4x4.CreateRotationY(turn), Rock.Scaled(0.9f), 5, 3);
        b.AddSphere(At(new(0.46f, 0.36f, 0.5f), new(-0.36f, 0.04f, -0.22f)) * Matrix4x4.CreateRotationY(turn), Rock.Scaled(1.07f), 5, 3);
        b.AddSphere(At(new(0.56f, 0.12f, 0.5f), new(0.02f, 0.3f, 0.04f)) * Matrix4x4.CreateRotationY(turn), cap, 6, 2);
        return b.ToMesh("Boulder");
    }

    public static readonly Color Moss = Color.Hex("#6F8A4A");

    public static Mesh Stump(int seed)
    {
        var b = new MeshBuilder(seed, 0.05f);
        b.AddCylinder(At(new(0.9f, 0.6f, 0.9f), new(0, 0.3f, 0)), Trunk, 7);
        b.AddCylinder(At(new(0.75f, 0.02f, 0.75f), new(0, 0.61f, 0)), LightWood, 7);
        return b.ToMesh("Stump");
    }

    /// <summary>Three metres of post-and-rail fence along +Z, starting at the origin.</summary>
    public static Mesh FenceSection()
    {
        var b = new MeshBuilder(41, 0.06f);
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), Wood);
        b.AddBox(new Vector3(0, 0.95f, 1.5f), new Vector3(0.08f, 0.14f, 3f), LightWood);
        b.AddBox(new Vector3(0, 0.5f, 1.5f), new Vector3(0.08f, 0.14f, 3f), LightWood);
        return b.ToMesh("Fence");
    }

    /// <summary>A yellow diamond warning board on a post, facing +Z.</summary>
    public static Mesh WarningSign()
    {
        var b = new MeshBuilder(43, 0.03f);
        b.AddCylinder(At(new(0.1f, 2.2f, 0.1f), new(0, 1.1f, 0)), Steel, 6);
        var board = Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 2.3f, 0.06f);
        b.AddBox(Matrix4x4.CreateScale(0.85f, 0.85f, 0.05f) * board, Dark);
        b.AddBox(Matrix4x4.CreateScale(0.75f, 0.75f, 0.06f) * board, Yellow);
        // Two bars narrowing towards each other: "the road narrows".
        b.AddBox(Matrix4x4.CreateScale(0.07f, 0.5f, 0.07f) * Matrix4x4.CreateRotationZ(0.18f) * Matrix4x4.CreateTranslation(-0.15f, 2.3f, 0.1f), Dark);
        b.AddBox(Matrix4x4.CreateScale(0.07f, 0.5f, 0.07f) * Matrix4x4.CreateRotationZ(-0.18f) * Matrix4x4.CreateTranslation(0.15f, 2.3f, 0.1f), Dark);
        return b.ToMesh("Warning Sign");
    }

    /// <summary>A direction board on two posts with an arrow pointing right (+X) and a coloured band.</summary>
    public static Mesh DirectionSign(Color band)
    {
        var b = new MeshBuilder(44, 0.03f);
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x, 1.1f, 0), new Vector3(0.14f, 2.2f, 0.14f), Wood);
        b.AddBox(new Vector3(0, 2.1f, 0.1f), new Vector3(2.8f, 1.1f, 0.08f), Color.Hex("#2E6B45"));
        // Both faces carry the band and an arrow, pointing the same way along the road.
        foreach (float z in new[] { 0.15f, 0.05f })
        {
            b.AddBox(new Vector3(0, 2.52f, z), new Vector3(2.6f, 0.16f, 0.04f), band);
            b.AddBox(new Vector3(-0.2f, 2.0f, z), new Vector3(1.4f, 0.2f, 0.04f), White);
            b.AddWedge(Matrix4x4.CreateScale(0.6f, 0.04f, 0.5f) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.7f, 2.0f, z), White, 0f);
        }
        return b.ToMesh("Direction Sign");
    }

    /// <summary>A stack of logs lying along +Z, <paramref name="length"/> metres long.</summary>
    public static Mesh LogPile(int seed, float length = 6f)
    {
        var b = new MeshBuilder(seed, 0.1f);
        int[] rows = [4, 3, 2];
        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r]; i++)
            {
                float x = (i - (rows[r] - 1) * 0.5f) * 0.62f, y = 0.3f + r * 0.52f;
                b.AddCylinder(Matrix4x4.CreateScale(0.6f, length, 0.6f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, 0), Trunk, 7, caps: false);
                foreach (float z in new[] { -length / 2, length / 2 })
                    b.AddCylinder(Matrix4x4.CreateScale(0.5f, 0.04f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, z), LightWood, 7);
            }
        return b.ToMesh("Logs");
    }

    // Buildings ----------------------------------------------------------------------------------

    /// <summary>A cabin of <paramref name="size"/> (x, wall height, z) with a pitched roof, door on +Z.</summary>
    public static void Cabin(MeshBuilder b, in Matrix4x4 at, Vector3 size, Color walls, Color roof)
    {
        b.AddBox(At(size, new(0, size.Y / 2, 0)) * at, walls);
        float rise = size.X * 0.3f;
        b.AddWedge(Matrix4x4.CreateScale(size.Z + 0.6f, rise, size.X / 2 + 0.4f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-size.X / 4 - 0.1f, size.Y + rise / 2, 0) * at, roof);
        b.AddWedge(Matrix4x4.CreateScale(size.Z + 0.6f, rise, size.X / 2 + 0.4f) * Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(size.X / 4 + 0.1f, size.Y + rise / 2, 0) * at, roof);
        b.AddBox(At(new(1.2f, 2.1f, 0.1f), new(0, 1.05f, size.Z / 2 + 0.03f)) * at, Trunk);
        CabinWindows(b, at, size, Color.Hex("#24333F"), 0f);
    }

    /// <summary>The cabin's two front windows; lit panes sit just proud of the dark glass and cover it at night.</summary>
    public static void CabinWindows(MeshBuilder b, in Matrix4x4 at, Vector3 size, Color pane, float proud)
    {
        foreach (float x in new[] { -size.X / 3, size.X / 3 })
            b.AddBox(At(new(1.0f, 0.9f, 0.1f), new(x, size.Y * 0.6f, size.Z / 2 + 0.03f + proud)) * at, pane);
    }

    /// <summary>Warm lamplight behind a window at night.</summary>
    public static readonly Color LitWindow = Color.Hex("#FFD98A");

    /// <summary>An open-sided shed: posts and a flat roof over <paramref name="size"/> (x, height, z).</summary>
    public static void Shed(MeshBuilder b, in Matrix4x4 at, Vector3 size, Color frame, Color roof)
    {
        for (int i = 0; i <= 3; i++)
            foreach (float x in new[] { -size.X / 2, size.X / 2 })
                b.AddBox(At(new(0.35f, size.Y, 0.35f), new(x, size.Y / 2, -size.Z / 2 + i * size.Z / 3)) * at, frame);
        b.AddWedge(Matrix4x4.CreateScale(size.X + 1f, 1.2f, size.Z + 1f) * Matrix4x4.CreateTranslation(0, size.Y + 0.6f, 0) * at, roof, 0.4f);
        b.AddBox(At(new(size.X, size.Y * 0.6f, 0.25f), new(0, size.Y * 0.3f, -size.Z / 2)) * at, frame.Scaled(0.85f));
    }

    /// <summary>An upright fuel tank: white with a red band, a ladder and a cap.</summary>
    public static void Tank(MeshBuilder b, in Matrix4x4 at, float diameter, float height)
    {
        b.AddCylinder(At(new(diameter, height, diameter), new(0, height / 2, 0)) * at, Color.Hex("#F4F4F4"), 16);
        b.AddCylinder(At(new(diameter + 0.04f, 0.9f, diameter + 0.04f), new(0, height * 0.7f, 0)) * at, Red, 16, caps: false);
        b.AddFrustum(At(new(diameter, 0.8f, diameter), new(0, height + 0.4f, 0)) * at, Steel, 0.5f, 0.15f, 16, true);
        b.AddBox(At(new(0.5f, height, 0.12f), new(0, height / 2, diameter / 2 + 0.1f)) * at, Steel.Scaled(0.8f));
    }
}
