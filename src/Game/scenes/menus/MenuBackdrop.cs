using Game.scenes.world;
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.menus;

/// <summary>
/// The 3D world behind the menus: a flat yard in a ring of rolling hills with clumps of trees, rocks, a fence and
/// a meadow of tufts and flowers round it, under the given sky. Snow covers the ground for the snow look. The yard's middle is the world origin.
/// </summary>
public static class MenuBackdrop
{
    public const float YardRadius = 26f;

    public static HeightField Build(SkyLook sky, bool props = true)
    {
        var settings = RenderSettings.Of(GameHost.Current);
        settings.sky = sky;
        settings.fog = true;
        settings.fogStartDistance = 60f;
        settings.fogEndDistance = 240f;
        bool snow = sky == SkyLook.Snow;

        var field = new HeightField(120, 120, 2.5f, new Vector3(-150, 0, -150), Height);
        settings.groundHeight = field.SampleHeight;
        var ground = new GameObject("Ground");
        foreach (var chunk in TerrainMesher.BuildChunks(field, 20, (p, n) => Paint(p, n, snow)))
            MeshRenderer.Create(chunk.name, chunk, ground.transform).backdrop = true;
        Scenery(field, snow, props);
        return field;
    }

    private static float Height(float x, float z)
    {
        float d = new Vector2(x, z).Length();
        // A long rise, so the hills roll up from the yard instead of standing behind it as a wall.
        float rise = Smooth(YardRadius, YardRadius + 75f, d);
        float hills = 9f * MathF.Sin(x * 0.021f + 0.8f) * MathF.Cos(z * 0.017f + 0.3f) + 5f * MathF.Sin(x * 0.05f - z * 0.04f) + 6f;
        return rise * (hills + 10f + 0.12f * (d - YardRadius));
    }

    /// <summary>0 inside <paramref name="a"/>, 1 beyond <paramref name="b"/>, smooth between.</summary>
    private static float Smooth(float a, float b, float d)
    {
        float t = Math.Clamp((d - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static Color Paint(Vector3 p, Vector3 n, bool snow)
    {
        // A worn patch of dirt in the middle of the yard with a ragged edge, grass around it.
        float d = new Vector2(p.X, p.Z).Length() + WorldNoise.Value(p.X * 0.15f, p.Z * 0.15f) * 4f;
        if (d < YardRadius * 0.62f) return snow ? Color.Hex("#D6DFE6") : Color.Hex(WorldNoise.Value(p.X * 0.3f, p.Z * 0.3f) > 0.2f ? "#8E6E4A" : "#9C7A54");
        if (d < YardRadius * 0.72f) return snow ? Color.Hex("#E4EBF0") : Color.Hex("#7F7A4A");
        if (snow) return n.Y < 0.8f ? Color.Hex("#A9B3BB") : Color.Hex("#EEF3F7");
        // Only the steepest faces show rock, in bands like strata; the rest of a slope stays grass.
        if (n.Y < 0.7f) return Color.Hex(MathF.Sin(p.Y * 0.9f) > 0f ? "#8A8A86" : "#7B7A75");
        if (n.Y < 0.85f) return Color.Hex("#5C8F3F").Scaled(0.92f);
        return (MathF.Sin(p.X * 0.07f) + MathF.Cos(p.Z * 0.05f)) > 0.3f ? Color.Hex("#5C8F3F") : Color.Hex("#6BA34A");
    }

    /// <summary>Yard furniture: a shed, hay bales, barrels and pallets near the fence.</summary>
    private static Mesh Props(bool snow)
    {
        var b = new MeshBuilder(13, 0.05f);
        var plank = Color.Hex("#8B5E3C");
        var roof = snow ? Color.Hex("#EEF3F7") : Color.Hex("#6E2C24");
        var shed = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(16f, 0, -13f);
        b.AddBox(Matrix4x4.CreateScale(8f, 4f, 6f) * Matrix4x4.CreateTranslation(0, 2f, 0) * shed, Color.Hex("#A0522D"));
        b.AddBox(Matrix4x4.CreateScale(8.6f, 0.4f, 3.6f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 4.7f, 1.5f) * shed, roof);
        b.AddBox(Matrix4x4.CreateScale(8.6f, 0.4f, 3.6f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, 4.7f, -1.5f) * shed, roof);
        b.AddBox(Matrix4x4.CreateScale(2.4f, 3f, 0.1f) * Matrix4x4.CreateTranslation(0, 1.5f, 3.02f) * shed, Color.Hex("#5C3A21"));
        var hay = Color.Hex("#E1B84C");
        foreach (var (x, z) in new[] { (12f, -12f), (13.6f, -11.2f), (12.8f, -13.6f), (-17f, 6f) })
            b.AddCylinder(Matrix4x4.CreateScale(1.5f, 1.3f, 1.5f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.75f, z), hay, 12);
        foreach (var (x, z, c) in new[] { (16f, 4f, "#1B6AC9"), (16.8f, 5f, "#D7263D"), (15.6f, 5.4f, "#1B6AC9") })
            b.AddCylinder(Matrix4x4.CreateScale(0.8f, 1.1f, 0.8f) * Matrix4x4.CreateTranslation(x, 0.55f, z), Color.Hex(c), 10);
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(-18f, 0.2f + i * 0.3f, -3f), new Vector3(1.4f, 0.22f, 1.2f), plank.Scaled(1f + i * 0.05f));
        return b.ToMesh("Props");
    }

    /// <summary>Tufts and wild flowers round the yard's edge and up the first of the slope.</summary>
    private static void Meadow(StaticBatch batch, HeightField field, Random random)
    {
        var kinds = new[]
        {
            PropKit.Tuft(1, Color.Hex("#6BA34A")), PropKit.Tuft(2, Color.Hex("#8DBF5A")), PropKit.Tuft(3, Color.Hex("#5C8F3F")),
            PropKit.Flower(1, Color.Hex("#F4F4F4")), PropKit.Flower(2, Color.Hex("#F2C230")), PropKit.Flower(3, Color.Hex("#E88AB4")),
        };
        for (int i = 0; i < 420; i++)
        {
            float a = random.NextSingle() * MathF.Tau, r = YardRadius * 0.7f + random.NextSingle() * 34f;
            var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            if (MathF.Abs(r - (YardRadius + 1.5f)) < 0.6f) continue; // not through the fence
            var m = Matrix4x4.CreateScale(1.2f + random.NextSingle() * 0.8f) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau)
                    * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.03f, p.Y);
            batch.Add(kinds[random.Next(kinds.Length)], m);
        }
    }

    private static void Scenery(HeightField field, bool snow, bool props)
    {
        var random = new Random(5);
        var leaves = snow ? new[] { Color.Hex("#2F5D4A"), Color.Hex("#3B6B55") } : new[] { Color.Hex("#2F6B3A"), Color.Hex("#4E9A3F") };
        var trees = new[] { TreeMeshes.Pine(1, leaves[0]), snow ? TreeMeshes.Pine(2, leaves[1]) : TreeMeshes.Broadleaf(3, leaves[1]) };
        var batch = new StaticBatch();
        for (int clump = 0; clump < 46; clump++)
        {
            float a = random.NextSingle() * MathF.Tau, r = YardRadius + 12f + random.NextSingle() * 90f;
            var centre = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            int count = 4 + random.Next(7);
            for (int i = 0; i < count; i++)
            {
                var p = centre + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 22f;
                if (p.Length() < YardRadius + 6f) continue;
                float s = 0.8f + random.NextSingle() * 0.6f;
                var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau)
                        * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y) - 0.2f, p.Y);
                batch.Add(trees[random.Next(trees.Length)], m);
            }
        }
        var rock = PropKit.Boulder(5, snow ? Color.Hex("#EEF3F7") : PropKit.Moss);
        for (int i = 0; i < 40; i++)
        {
            float a = random.NextSingle() * MathF.Tau, r = YardRadius + 2f + random.NextSingle() * 60f;
            var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            float s = 0.6f + random.NextSingle() * 1.8f;
            batch.Add(rock, Matrix4x4.CreateScale(s * 1.3f, s * 0.7f, s) * Matrix4x4.CreateTranslation(p.X, field.SampleHeight(p.X, p.Y), p.Y),
                snow ? Color.Hex("#C9D2DA") : Color.white);
        }
        var fence = new MeshBuilder(9, 0.05f);
        var wood = Color.Hex("#8B6B47");
        for (int i = 0; i < 48; i++)
        {
            float a0 = MathF.Tau * i / 48f, a1 = MathF.Tau * (i + 1) / 48f;
            if (i is >= 10 and <= 14) continue; // the gate
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * (YardRadius + 1.5f);
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * (YardRadius + 1.5f);
            fence.AddBox(p0 + new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), wood);
            var mid = (p0 + p1) * 0.5f;
            float len = Vector3.Distance(p0, p1);
            var rot = Matrix4x4.CreateRotationY(-MathF.Atan2(p1.Z - p0.Z, p1.X - p0.X));
            fence.AddBox(Matrix4x4.CreateScale(len, 0.12f, 0.08f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.9f, 0)), wood.Scaled(1.1f));
            fence.AddBox(Matrix4x4.CreateScale(len, 0.12f, 0.08f) * rot * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.45f, 0)), wood.Scaled(1.1f));
        }
        batch.Add(fence.ToMesh("Fence"), Matrix4x4.Identity);
        if (!snow) Meadow(batch, field, random);
        if (props) batch.Add(Props(snow), Matrix4x4.Identity);
        var scenery = new GameObject("Scenery");
        foreach (var mesh in batch.Build("Scenery", 60f)) MeshRenderer.Create(mesh.name, mesh, scenery.transform).backdrop = true;
    }

    /// <summary>
    /// The menus' camera, <paramref name="radius"/> m from <paramref name="target"/> at <paramref name="angle"/> degrees round
    /// it and <paramref name="height"/> m above it, looking at it. It holds still, so the window draws the backdrop
    /// once and keeps the picture.
    /// </summary>
    public static Camera PlaceCamera(Vector3 target, float radius, float height, float angle, float fieldOfView)
    {
        var rig = new GameObject("Menu Camera");
        float a = angle * Mathf.Deg2Rad;
        rig.transform.position = target + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        rig.transform.LookAt(target);
        return rig.AddComponent<Camera>(c => { c.fieldOfView = fieldOfView; c.farClipPlane = 400f; });
    }
}
