using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Every kind of piece a world file may place, by name: each draws itself into a mesh builder on a frame standing
/// on the ground (facing +Z) from the record's sizes and colours. Solid boxes come from the record's solid size
/// (<see cref="SolidBoxes"/>); a ramp makes its own sloped collider.
/// </summary>
public static class PropCatalogue
{
    private delegate void Draw(MeshBuilder b, in Matrix4x4 frame, PropRecord r, SolidBoxes solids);

    private static readonly Dictionary<string, Draw> Kinds = new()
    {
        ["tank"] = (MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _) => PropKit.Tank(b, m, r.sx, r.sy),
        ["fuelPumps"] = FuelPumps,
        ["cabin"] = Cabin,
        ["building"] = Building,
        ["shed"] = Shed,
        ["containers"] = Containers,
        ["drums"] = Drums,
        ["ramp"] = Ramp,
        ["logPile"] = (MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _) => b.AddMesh(PropKit.LogPile(r.seed, r.sx), Matrix4x4.CreateRotationY(MathF.PI / 2) * m, Color.white),
        ["crane"] = Crane,
        ["planks"] = Planks,
        ["pile"] = Pile,
        ["crusher"] = Crusher,
        ["excavator"] = Excavator,
        ["damWall"] = DamWall,
        ["barn"] = Barn,
        ["silo"] = Silo,
        ["machineShed"] = MachineShed,
        ["hedge"] = Hedge,
        ["orchard"] = Orchard,
        ["fountain"] = Fountain,
    };

    /// <summary>Kinds that are one ready mesh (trees, rocks, signs), which batches and scatters place many times.</summary>
    private static readonly Dictionary<string, Func<PropRecord, Mesh>> Pieces = new()
    {
        ["pine"] = r => PropKit.Pine(r.seed, Color.Hex(r.color)),
        ["snowPine"] = r => PropKit.SnowPine(r.seed, Color.Hex(r.color)),
        ["broadleaf"] = r => PropKit.Broadleaf(r.seed, Color.Hex(r.color)),
        ["bush"] = r => PropKit.Bush(r.seed, Color.Hex(r.color)),
        ["boulder"] = r => PropKit.Boulder(r.seed, Hex(r.color, PropKit.Moss)),
        ["stump"] = r => PropKit.Stump(r.seed),
        ["tuft"] = r => PropKit.Tuft(r.seed, Color.Hex(r.color)),
        ["flower"] = r => PropKit.Flower(r.seed, Color.Hex(r.color)),
        ["reeds"] = r => PropKit.Reeds(r.seed, Color.Hex(r.color)),
        ["warningSign"] = _ => PropKit.WarningSign(),
        ["directionSign"] = r => PropKit.DirectionSign(Hex(r.color, PropKit.Yellow)),
    };

    /// <summary>Whether a file may name the kind; "stumps" (a scattered ring of them) only in an area.</summary>
    public static bool Knows(string kind) => Kinds.ContainsKey(kind) || Pieces.ContainsKey(kind) || kind == "stumps";

    public static IEnumerable<string> Names => Kinds.Keys.Concat(Pieces.Keys);

    public static Mesh MeshOf(PropRecord r) =>
        Pieces.TryGetValue(r.kind, out var piece) ? piece(r) : throw new WorldFileException($"'{r.kind}' is not a single-mesh kind ({string.Join(", ", Pieces.Keys)})");

    /// <summary>Draws one piece and adds its solid box (if the record gives one).</summary>
    public static void Place(MeshBuilder b, in Matrix4x4 frame, PropRecord r, SolidBoxes solids)
    {
        if (Pieces.TryGetValue(r.kind, out var piece)) b.AddMesh(piece(r), frame, Color.white);
        else Kinds[r.kind](b, frame, r, solids);
        if (r.solidX > 0 && r.solidY > 0 && r.solidZ > 0) solids.Box(frame, new Vector3(r.solidX, r.solidY, r.solidZ), new Vector3(r.solidOffsetX, 0, r.solidOffsetZ));
        else if (Trees.Contains(r.kind)) solids.Tree(frame);
        else if (r.kind == "boulder") solids.Box(frame, new Vector3(0.8f, 0.6f, 0.75f));
    }

    /// <summary>Single-mesh kinds that are trees: solid at the trunk unless the record gives a solid of its own.</summary>
    private static readonly HashSet<string> Trees = ["pine", "snowPine", "broadleaf"];

    /// <summary>A concrete dam wall <c>sx</c> long, <c>sy</c> high and <c>sz</c> thick at its foot, with a frozen spillway down its face (+Z).</summary>
    private static void DamWall(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        b.AddWedge(Matrix4x4.CreateScale(r.sx, r.sy, r.sz) * Matrix4x4.CreateTranslation(0, r.sy / 2, 0) * m, PropKit.Concrete, 0.3f);
        b.AddBox(Matrix4x4.CreateScale(r.sx + 2f, 1f, r.sz * 0.35f) * Matrix4x4.CreateTranslation(0, r.sy + 0.5f, -r.sz * 0.3f) * m, PropKit.Concrete.Scaled(1.06f));
        b.AddBox(Matrix4x4.CreateScale(r.sx + 2f, 0.5f, 0.25f) * Matrix4x4.CreateTranslation(0, r.sy + 1.25f, -r.sz * 0.15f) * m, PropKit.Red);
        float run = MathF.Atan2(r.sz * 0.7f, r.sy);
        b.AddBox(Matrix4x4.CreateScale(r.sx * 0.12f, r.sy / MathF.Cos(run), 0.5f) * Matrix4x4.CreateRotationX(run) * Matrix4x4.CreateTranslation(0, r.sy / 2, r.sz * 0.15f) * m, Color.Hex("#CFE6F2"));
    }

    private static Color Hex(string c, Color fallback) => c.Length > 0 ? Color.Hex(c) : fallback;

    // Farm pieces ---------------------------------------------------------------------------------------

    /// <summary>A barn of <c>sx × sy × sz</c> under a tall pitched roof, its big door with the white cross on +Z; solid.</summary>
    private static void Barn(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        var walls = Hex(r.color, Color.Hex("#A8322D"));
        var roof = Hex(r.roof, Color.Hex("#4A4E55"));
        var white = Color.Hex("#EDEDED");
        b.AddBox(Matrix4x4.CreateScale(r.sx, r.sy, r.sz) * Matrix4x4.CreateTranslation(0, r.sy / 2, 0) * m, walls);
        float rise = r.sx * 0.22f;
        foreach (float side in new[] { -1f, 1f })
            b.AddWedge(Matrix4x4.CreateScale(r.sz + 0.8f, rise, r.sx / 2 + 0.5f) * Matrix4x4.CreateRotationY(side * MathF.PI / 2)
                * Matrix4x4.CreateTranslation(side * (r.sx / 4 + 0.1f), r.sy + rise / 2, 0) * m, roof);
        float door = r.sy * 0.7f;
        b.AddBox(Matrix4x4.CreateScale(door + 0.8f, door + 0.4f, 0.1f) * Matrix4x4.CreateTranslation(0, door / 2, r.sz / 2 + 0.05f) * m, white);
        b.AddBox(Matrix4x4.CreateScale(door, door, 0.1f) * Matrix4x4.CreateTranslation(0, door / 2, r.sz / 2 + 0.1f) * m, walls.Scaled(0.8f));
        foreach (float tilt in new[] { 0.8f, -0.8f })
            b.AddBox(Matrix4x4.CreateScale(0.3f, door * 1.3f, 0.1f) * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(0, door / 2, r.sz / 2 + 0.16f) * m, white);
        solids.Box(m, new Vector3(r.sx, r.sy, r.sz));
    }

    /// <summary>A grain silo <c>sx</c> across and <c>sy</c> tall with hoops and a cone cap; solid.</summary>
    private static void Silo(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        var steel = Hex(r.color, Color.Hex("#C8CDD2"));
        b.AddCylinder(Matrix4x4.CreateScale(r.sx, r.sy, r.sx) * Matrix4x4.CreateTranslation(0, r.sy / 2, 0) * m, steel, 16);
        b.AddCone(Matrix4x4.CreateScale(r.sx * 1.06f, r.sx * 0.4f, r.sx * 1.06f) * Matrix4x4.CreateTranslation(0, r.sy + r.sx * 0.2f, 0) * m, steel.Scaled(0.75f), 16);
        for (float y = 3; y < r.sy; y += 3)
            b.AddCylinder(Matrix4x4.CreateScale(r.sx + 0.08f, 0.2f, r.sx + 0.08f) * Matrix4x4.CreateTranslation(0, y, 0) * m, steel.Scaled(0.85f), 16, false);
        solids.Box(m, new Vector3(r.sx * 0.9f, r.sy, r.sx * 0.9f));
    }

    /// <summary>A machine shed of <c>count</c> bays across <c>sx</c>, <c>sy</c> high and <c>sz</c> deep, open on +Z; back and ends solid.</summary>
    private static void MachineShed(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        var frame = Hex(r.color, Color.Hex("#6B4A2F"));
        var boards = Color.Hex("#B5906A");
        int bays = Math.Max(1, r.count);
        for (int i = 0; i <= bays; i++)
            foreach (float z in new[] { -r.sz / 2, r.sz / 2 })
                b.AddBox(Matrix4x4.CreateScale(0.4f, r.sy, 0.4f) * Matrix4x4.CreateTranslation(-r.sx / 2 + i * r.sx / bays, r.sy / 2, z) * m, frame);
        b.AddWedge(Matrix4x4.CreateScale(r.sx + 1.5f, 1.4f, r.sz + 1.5f) * Matrix4x4.CreateTranslation(0, r.sy + 0.7f, 0) * m, Hex(r.roof, Color.Hex("#7D3B2E")), 0.3f);
        b.AddBox(Matrix4x4.CreateScale(r.sx, r.sy * 0.93f, 0.3f) * Matrix4x4.CreateTranslation(0, r.sy * 0.47f, -r.sz / 2 - 0.1f) * m, boards);
        foreach (float x in new[] { -r.sx / 2 - 0.1f, r.sx / 2 + 0.1f })
            b.AddBox(Matrix4x4.CreateScale(0.3f, r.sy * 0.93f, r.sz) * Matrix4x4.CreateTranslation(x, r.sy * 0.47f, 0) * m, boards);
        solids.Box(m, new Vector3(r.sx, r.sy, 0.4f), new Vector3(0, 0, -r.sz / 2 - 0.1f));
        foreach (float x in new[] { -r.sx / 2 - 0.1f, r.sx / 2 + 0.1f }) solids.Box(m, new Vector3(0.4f, r.sy, r.sz), new Vector3(x, 0, 0));
    }

    /// <summary>A clipped hedge <c>sx × sy × sz</c>; solid.</summary>
    private static void Hedge(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        var leaves = Hex(r.color, Color.Hex("#3F7D34"));
        b.AddBox(Matrix4x4.CreateScale(r.sx, r.sy, r.sz) * Matrix4x4.CreateTranslation(0, r.sy / 2, 0) * m, leaves);
        b.AddBox(Matrix4x4.CreateScale(r.sx * 0.92f, 0.3f, r.sz * 0.8f) * Matrix4x4.CreateTranslation(0, r.sy + 0.1f, 0) * m, leaves.Scaled(1.15f));
        solids.Box(m, new Vector3(r.sx, r.sy, r.sz));
    }

    /// <summary>A cone of gravel or sawdust <c>sx</c> across and <c>sy</c> high; a truck noses into its foot and stops at its rounded core.</summary>
    private static void Pile(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        b.AddCone(Matrix4x4.CreateScale(r.sx, r.sy, r.sx) * Matrix4x4.CreateTranslation(0, r.sy / 2, 0) * m, Color.Hex(r.color), r.sides > 2 ? r.sides : 11);
        solids.Trunk(m.Translation, r.sx * 0.3f, r.sy * 0.7f);
    }

    /// <summary>Rows of fruit trees over <c>sx × sz</c>, <c>spread</c> metres apart (<c>seed</c>, leaves <c>color</c>, fruit <c>roof</c>).</summary>
    private static void Orchard(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        float step = r.spread > 1 ? r.spread : 5f;
        var tree = PropKit.Broadleaf(r.seed, Hex(r.color, Color.Hex("#5FA844")));
        var fruit = Hex(r.roof, PropKit.Red);
        for (float x = -r.sx / 2 + step / 2; x < r.sx / 2; x += step)
            for (float z = -r.sz / 2 + step / 2; z < r.sz / 2; z += step)
            {
                var at = Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(x, 0, z) * m;
                b.AddMesh(tree, at, Color.white);
                solids.Tree(at);
                b.AddSphere(Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(x + 0.9f, 2.4f, z - 0.6f) * m, fruit, 5, 3);
            }
    }

    /// <summary>A canopy over two pumps.</summary>
    private static void FuelPumps(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        PropKit.Shed(b, m, new Vector3(r.sx, r.sy, r.sz), PropKit.Steel.Scaled(0.8f), PropKit.Red);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            b.AddBox(Matrix4x4.CreateScale(0.8f, 1.8f, 0.6f) * Matrix4x4.CreateTranslation(x, 0.9f, 0) * m, PropKit.White);
            b.AddBox(Matrix4x4.CreateScale(0.6f, 0.5f, 0.1f) * Matrix4x4.CreateTranslation(x, 1.4f, 0.32f) * m, PropKit.Red);
        }
    }

    /// <summary>A cabin with a pitched roof; <c>extra</c> adds a chimney stack that tall.</summary>
    private static void Cabin(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        PropKit.Cabin(b, m, new Vector3(r.sx, r.sy, r.sz), Hex(r.color, PropKit.White), Hex(r.roof, PropKit.Dark));
        if (r.extra > 0)
            b.AddCylinder(Matrix4x4.CreateScale(1f, r.extra, 1f) * Matrix4x4.CreateTranslation(r.sx / 3, r.sy + r.extra / 2, -r.sz / 5) * m, PropKit.Steel.Scaled(0.7f), 8);
    }

    /// <summary>A flat-roofed block of <c>count</c> storeys (3.2 m each) with window bands on all four sides.</summary>
    private static void Building(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        int storeys = Math.Max(1, r.count);
        float h = storeys * 3.2f;
        b.AddBox(Matrix4x4.CreateScale(r.sx, h, r.sz) * Matrix4x4.CreateTranslation(0, h / 2, 0) * m, Hex(r.color, Color.Hex("#B9B2A6")));
        b.AddBox(Matrix4x4.CreateScale(r.sx + 0.3f, 0.4f, r.sz + 0.3f) * Matrix4x4.CreateTranslation(0, h + 0.2f, 0) * m, Hex(r.roof, PropKit.Dark));
        WindowBands(b, m, r, Color.Hex("#24333F"), 0f);
    }

    private static void WindowBands(MeshBuilder b, in Matrix4x4 m, PropRecord r, Color pane, float proud)
    {
        for (int s = 0; s < Math.Max(1, r.count); s++)
        {
            float y = s * 3.2f + 1.8f;
            b.AddBox(Matrix4x4.CreateScale(r.sx + 0.06f + proud, 1.2f, r.sz * 0.8f) * Matrix4x4.CreateTranslation(0, y, 0) * m, pane);
            b.AddBox(Matrix4x4.CreateScale(r.sx * 0.8f, 1.2f, r.sz + 0.06f + proud) * Matrix4x4.CreateTranslation(0, y, 0) * m, pane);
        }
    }

    /// <summary>The lit windows of a piece that has any (cabins, buildings), drawn just over its dark glass.</summary>
    public static void PlaceLitWindows(MeshBuilder glow, in Matrix4x4 frame, PropRecord r)
    {
        const float proud = 0.04f;
        if (r.kind == "cabin") PropKit.CabinWindows(glow, frame, new Vector3(r.sx, r.sy, r.sz), PropKit.LitWindow, proud);
        else if (r.kind == "building") WindowBands(glow, frame, r, PropKit.LitWindow, proud);
    }

    /// <summary>An open shed; <c>seed</c> puts a log pile <c>extra</c> metres long under it.</summary>
    private static void Shed(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        PropKit.Shed(b, m, new Vector3(r.sx, r.sy, r.sz), Hex(r.color, PropKit.Trunk), Hex(r.roof, Color.Hex("#7A4A32")));
        if (r.seed > 0 && r.extra > 0)
            b.AddMesh(PropKit.LogPile(r.seed, r.extra), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 1f) * m, Color.white);
    }

    /// <summary>A stone basin with a column and a ball of spray, for a roundabout's island or a square.</summary>
    private static void Fountain(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        var stone = Color.Hex("#D8D5CE");
        b.AddCylinder(Matrix4x4.CreateScale(7f, 0.8f, 7f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * m, stone, 20);
        b.AddCylinder(Matrix4x4.CreateScale(6f, 0.1f, 6f) * Matrix4x4.CreateTranslation(0, 0.92f, 0) * m, Color.Hex("#3D86B8"), 20);
        b.AddCylinder(Matrix4x4.CreateScale(0.8f, 3.2f, 0.8f) * Matrix4x4.CreateTranslation(0, 1.6f, 0) * m, stone, 10);
        b.AddSphere(Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(0, 3.4f, 0) * m, Color.Hex("#8FC6E8"), 10, 6);
    }

    private static void Containers(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        b.AddBox(Matrix4x4.CreateScale(2.5f, 2.6f, 6f) * Matrix4x4.CreateTranslation(0, 1.3f, 0) * m, Color.Hex("#1B6AC9"));
        b.AddBox(Matrix4x4.CreateScale(2.5f, 2.6f, 6f) * Matrix4x4.CreateTranslation(3f, 1.3f, 0) * m, Color.Hex("#2E9E5B"));
    }

    /// <summary>Six oil drums in a little group.</summary>
    private static void Drums(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        solids.Box(m, new Vector3(2f, 0.9f, 1.3f), new Vector3(0.7f, 0, 0.35f));
        for (int i = 0; i < 6; i++)
            b.AddCylinder(Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateTranslation((i % 3) * 0.7f, 0.45f, (i / 3) * 0.7f) * m, i % 2 == 0 ? PropKit.Red : Color.Hex("#1B6AC9"), 8);
    }

    /// <summary>A timber loading ramp rising towards its front to <c>sy</c> metres, solid to drive up.</summary>
    private static void Ramp(MeshBuilder b, in Matrix4x4 frame, PropRecord r, SolidBoxes solids)
    {
        const float width = 4f, length = 8f;
        float height = r.sy;
        b.AddWedge(Matrix4x4.CreateScale(width, height, length) * Matrix4x4.CreateTranslation(0, height / 2, 0) * frame, PropKit.Wood);
        for (int i = 1; i < 6; i++)
            b.AddBox(Matrix4x4.CreateScale(width + 0.1f, 0.08f, 0.14f) * Matrix4x4.CreateTranslation(0, height * i / 6f + 0.03f, -length / 2 + length * i / 6f) * frame, PropKit.Trunk);
        float pitch = MathF.Atan2(height, length);
        var tilt = Matrix4x4.CreateRotationX(-pitch) * frame;
        solids.Centred(Vector3.Transform(new Vector3(0, height / 2 - 0.15f * MathF.Cos(pitch), 0), frame), Quaternion.CreateFromRotationMatrix(tilt),
            new Vector3(width, 0.3f, MathF.Sqrt(length * length + height * height)));
    }

    private static void Crane(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        b.AddBox(Matrix4x4.CreateScale(3f, 1f, 3f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * m, PropKit.Dark);
        b.AddCylinder(Matrix4x4.CreateScale(0.8f, 9f, 0.8f) * Matrix4x4.CreateTranslation(0, 5.5f, 0) * m, PropKit.Yellow, 8);
        b.AddBox(Matrix4x4.CreateScale(0.6f, 0.6f, 12f) * Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, 10f, 4.5f) * m, PropKit.Yellow);
        b.AddBox(Matrix4x4.CreateScale(0.05f, 5f, 0.05f) * Matrix4x4.CreateTranslation(0, 8.5f, 10f) * m, PropKit.Dark);
    }

    /// <summary>A stack of five sawn boards.</summary>
    private static void Planks(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes solids)
    {
        solids.Box(m, new Vector3(2.4f, 1.85f, 5f), new Vector3(0, 0.05f, 0));
        for (int k = 0; k < 5; k++)
            b.AddBox(Matrix4x4.CreateScale(2.4f, 0.3f, 5f) * Matrix4x4.CreateTranslation(0, 0.2f + k * 0.34f, 0) * m, PropKit.LightWood.Scaled(1f - k * 0.03f));
    }

    private static void Crusher(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        b.AddBox(Matrix4x4.CreateScale(5f, 4f, 5f) * Matrix4x4.CreateTranslation(0, 5f, 0) * m, PropKit.Yellow);
        foreach (float x in new[] { -2f, 2f })
            foreach (float z in new[] { -2f, 2f })
                b.AddBox(Matrix4x4.CreateScale(0.4f, 3f, 0.4f) * Matrix4x4.CreateTranslation(x, 1.5f, z) * m, PropKit.Dark);
        b.AddBox(Matrix4x4.CreateScale(1.4f, 0.4f, 16f) * Matrix4x4.CreateRotationX(0.32f) * Matrix4x4.CreateTranslation(0, 3.5f, -9f) * m, PropKit.Dark);
    }

    private static void Excavator(MeshBuilder b, in Matrix4x4 m, PropRecord r, SolidBoxes _)
    {
        b.AddBox(Matrix4x4.CreateScale(3f, 0.9f, 4.5f) * Matrix4x4.CreateTranslation(0, 0.45f, 0) * m, PropKit.Dark);
        b.AddBox(Matrix4x4.CreateScale(2.8f, 2.2f, 3f) * Matrix4x4.CreateTranslation(0, 2f, -0.4f) * m, PropKit.Yellow);
        b.AddBox(Matrix4x4.CreateScale(0.5f, 0.5f, 5f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0.6f, 3.6f, 2.8f) * m, PropKit.Yellow);
        b.AddBox(Matrix4x4.CreateScale(0.45f, 3.5f, 0.45f) * Matrix4x4.CreateTranslation(0.6f, 3f, 5.3f) * m, PropKit.Yellow);
    }
}

/// <summary>
/// The solid boxes and trunks of placed pieces, noted as they are placed and made into colliders by
/// <see cref="Build"/> (as often as a world is built: the notes depend only on the world). Everything in one ground
/// cell becomes one static collider, so a forest costs the solver a handful of bodies, not thousands.
/// </summary>
public sealed class SolidBoxes
{
    public const float CellSize = 64f;

    private readonly List<(Vector3 position, Quaternion rotation, Vector3 size, bool pillar)> _pieces = new();

    public int count => _pieces.Count;

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="frame"/>, offset by <paramref name="offset"/> in it.</summary>
    public void Box(in Matrix4x4 frame, Vector3 size, Vector3 offset = default) =>
        _pieces.Add((Vector3.Transform(offset + new Vector3(0, size.Y / 2, 0), frame), Quaternion.CreateFromRotationMatrix(frame), size, false));

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>, turned by <paramref name="rotation"/> (a ramp's slab, a boulder).</summary>
    public void Centred(Vector3 centre, Quaternion rotation, Vector3 size) => _pieces.Add((centre, rotation, size, false));

    /// <summary>A tree's trunk and lower crown: an upright pillar of <paramref name="radius"/> rising <paramref name="height"/> from <paramref name="foot"/>.</summary>
    public void Trunk(Vector3 foot, float radius, float height) =>
        _pieces.Add((foot + new Vector3(0, height / 2, 0), Quaternion.Identity, new Vector3(radius, height, radius), true));

    /// <summary>The trunk of a tree mesh drawn at <paramref name="frame"/> (standing on its origin, scaled as the frame is).</summary>
    public void Tree(in Matrix4x4 frame)
    {
        float scale = new Vector3(frame.M11, frame.M12, frame.M13).Length();
        Trunk(frame.Translation, 0.4f * scale, 6f * scale);
    }

    /// <summary>One object per ground cell under <paramref name="parent"/>, each holding that cell's pieces (read when physics next flushes).</summary>
    public void Build(Transform parent)
    {
        var cells = new Dictionary<(int, int), ShapeSetCollider>();
        foreach (var (position, rotation, size, pillar) in _pieces)
        {
            var key = ((int)MathF.Floor(position.X / CellSize), (int)MathF.Floor(position.Z / CellSize));
            if (!cells.TryGetValue(key, out var cell))
            {
                var go = new GameObject($"Solid Cell {key.Item1},{key.Item2}", parent);
                go.transform.position = new Vector3(key.Item1 * CellSize, 0, key.Item2 * CellSize);
                cells[key] = cell = go.AddComponent<ShapeSetCollider>();
            }
            var local = position - cell.transform.position;
            if (pillar) cell.AddPillar(local, size.X, size.Y);
            else cell.AddBox(local, rotation, size);
        }
    }
}
