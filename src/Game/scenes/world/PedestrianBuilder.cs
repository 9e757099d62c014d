using System.Numerics;
using Game.gameplay;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// The town's people and their walking paths: loops round the pavements of busy blocks, and walks to and fro over
/// the zebra crossings. Each person is a kinematic body (a truck cannot pass through one) with legs and arms that
/// swing; two groups, each under its own <see cref="PedestrianManager"/>.
/// </summary>
public sealed class PedestrianBuilder(CityStreets streets)
{
    private static readonly string[] Shirts = ["#D7263D", "#1B6AC9", "#F2C230", "#2E9E5B", "#F4F4F4", "#F08A24", "#7A4A9E", "#2B7A8C"];
    private static readonly string[] Trousers = ["#2B3A55", "#3C3F44", "#6B4A2F", "#1E1E1E", "#5A6E8A"];
    private static readonly string[] Skins = ["#F1C7A5", "#D9A27A", "#A8714A", "#7A4E30", "#F5D5BE"];
    private static readonly string[] Hair = ["#2B1D14", "#5A3A22", "#C9A25A", "#1E1E1E", "#8C8C8C"];

    /// <summary>
    /// Builds a group: <c>group</c> is its root (with the manager), holding "People" and "Paths". Person i walks
    /// path i. Paths go round the blocks of the given districts' kinds, or over crossings when <paramref name="crossings"/>.
    /// </summary>
    public GameObject Group(string name, Transform parent, Transform pathsParent, int count, bool crossings, int seed)
    {
        var random = new System.Random(seed);
        var group = new GameObject(name, parent);
        var people = new GameObject("People", group.transform);
        var paths = new GameObject(name + " Paths", pathsParent);
        var routes = crossings ? CrossingWalks() : BlockLoops();
        for (int i = 0; i < count && routes.Count > 0; i++)
        {
            var points = routes[i % routes.Count];
            var path = new GameObject("Path " + i, paths.transform).AddComponent<WalkingPath>();
            // People sharing a loop start at different places along it.
            int shift = (i / routes.Count) * points.Count / 2;
            for (int k = 0; k < points.Count; k++)
            {
                var (p, kerb) = points[(k + shift) % points.Count];
                var point = new GameObject(kerb ? WalkingPath.KerbName : "Point", path.transform);
                point.transform.position = new Vector3(p.X, CityStreets.KerbHeight, p.Y);
            }
            Person(people.transform, i, random);
        }
        group.AddComponent<PedestrianManager>(m => { m.pedestriansParent = people; m.waypointspathParent = paths; m.random = random; });
        return group;
    }

    private static void Person(Transform parent, int index, System.Random random)
    {
        var go = new GameObject("Pedestrian " + index, parent);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.6f, 1.8f, 0.45f); b.center = new Vector3(0, 0.9f, 0); });
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 75f; });
        var shirt = Color.Hex(Shirts[random.Next(Shirts.Length)]);
        var trousers = Color.Hex(Trousers[random.Next(Trousers.Length)]);
        var skin = Color.Hex(Skins[random.Next(Skins.Length)]);
        var hair = Color.Hex(Hair[random.Next(Hair.Length)]);
        var body = new MeshBuilder(index + 3, 0.02f);
        body.AddBox(new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.62f, 0.28f), shirt);
        body.AddBox(new Vector3(0, 0.86f, 0), new Vector3(0.46f, 0.14f, 0.26f), trousers);
        body.AddSphere(Matrix4x4.CreateScale(0.26f, 0.3f, 0.27f) * Matrix4x4.CreateTranslation(0, 1.7f, 0), skin, 8, 5);
        body.AddSphere(Matrix4x4.CreateScale(0.28f, 0.16f, 0.29f) * Matrix4x4.CreateTranslation(0, 1.8f, -0.02f), hair, 8, 4);
        var looks = go.AddComponent<DetailByDistance>();
        var full = MeshRenderer.Create("Body", body.ToMesh("Pedestrian"), go.transform);
        full.castShadow = true;
        looks.near.Add(full);
        var walker = go.AddComponent<PathWalker>();
        var sleeve = shirt.Scaled(0.92f);
        walker.leftLeg = Limb(looks, go.transform, "Left Leg", new Vector3(-0.12f, 0.86f, 0), new Vector3(0.18f, 0.84f, 0.2f), trousers);
        walker.rightLeg = Limb(looks, go.transform, "Right Leg", new Vector3(0.12f, 0.86f, 0), new Vector3(0.18f, 0.84f, 0.2f), trousers);
        walker.leftArm = Limb(looks, go.transform, "Left Arm", new Vector3(-0.32f, 1.5f, 0), new Vector3(0.13f, 0.62f, 0.14f), sleeve);
        walker.rightArm = Limb(looks, go.transform, "Right Arm", new Vector3(0.32f, 1.5f, 0), new Vector3(0.13f, 0.62f, 0.14f), sleeve);
        looks.far = MeshRenderer.Create("Far Body", StandIn(index, shirt, sleeve, trousers, skin, hair), go.transform);
        looks.far.castShadow = true;
        looks.far.visible = false;
    }

    /// <summary>The person in one draw for the distance, limbs still: boxes where the near model has rounded head and hair.</summary>
    private static Mesh StandIn(int index, Color shirt, Color sleeve, Color trousers, Color skin, Color hair)
    {
        var b = new MeshBuilder(index + 3, 0.02f);
        b.AddBox(new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.62f, 0.28f), shirt);
        b.AddBox(new Vector3(0, 0.86f, 0), new Vector3(0.46f, 0.14f, 0.26f), trousers);
        b.AddBox(new Vector3(0, 0.44f, 0), new Vector3(0.42f, 0.84f, 0.2f), trousers);
        foreach (float x in new[] { -0.32f, 0.32f }) b.AddBox(new Vector3(x, 1.19f, 0), new Vector3(0.13f, 0.62f, 0.14f), sleeve);
        b.AddBox(new Vector3(0, 1.69f, 0), new Vector3(0.22f, 0.26f, 0.23f), skin);
        b.AddBox(new Vector3(0, 1.84f, -0.02f), new Vector3(0.25f, 0.08f, 0.26f), hair);
        return b.ToMesh("Pedestrian far");
    }

    private static readonly Dictionary<string, Mesh> Limbs = new();

    /// <summary>A limb hanging from its joint at <paramref name="joint"/>, so turning the joint swings it.</summary>
    private static Transform Limb(DetailByDistance looks, Transform parent, string name, Vector3 joint, Vector3 size, Color color)
    {
        var pivot = new GameObject(name, parent);
        pivot.transform.localPosition = joint;
        string key = name.Contains("Leg") + color.ToString();
        Mesh mesh;
        lock (Limbs)
        {
            if (!Limbs.TryGetValue(key, out mesh!))
            {
                var b = new MeshBuilder(7, 0.02f);
                b.AddBox(new Vector3(0, -size.Y * 0.5f, 0), size, color);
                if (name.Contains("Leg")) b.AddBox(new Vector3(0, -size.Y + 0.04f, 0.05f), new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.1f), Color.Hex("#1E1E1E"));
                Limbs[key] = mesh = b.ToMesh(name);
            }
        }
        looks.near.Add(MeshRenderer.Create("Shape", mesh, pivot.transform));
        return pivot.transform;
    }

    // Paths -------------------------------------------------------------------------------------------

    /// <summary>Loops round the pavements of the busy blocks (downtown, the market, the fuel station, homes).</summary>
    private List<List<(Vector2, bool)>> BlockLoops()
    {
        var loops = new List<List<(Vector2, bool)>>();
        foreach (var d in streets.plan.districts.Where(d => d.kind is "downtown" or "market" or "residential" or "fuel"))
        {
            var lo = d.lo; var hi = d.hi;
            float Side(float street, bool low) => HalfWidthAt(street, low) + streets.pavement * 0.5f;
            float x0 = lo.X + Side(lo.X, true), x1 = hi.X - Side(hi.X, true);
            float z0 = lo.Y + Side(lo.Y, false), z1 = hi.Y - Side(hi.Y, false);
            const float corner = 22f;
            var loop = new List<(Vector2, bool)>
            {
                (new(x0, z0 + corner), false), (new(x0, z1 - corner), false), (new(x0 + 6, z1 - 6), false),
                (new(x0 + corner, z1), false), (new(x1 - corner, z1), false), (new(x1 - 6, z1 - 6), false),
                (new(x1, z1 - corner), false), (new(x1, z0 + corner), false), (new(x1 - 6, z0 + 6), false),
                (new(x1 - corner, z0), false), (new(x0 + corner, z0), false), (new(x0 + 6, z0 + 6), false),
            };
            // Round a roundabout the corner is cut wider, clear of the ring.
            for (int k = 0; k < loop.Count; k++)
                foreach (var n in streets.nodes.Where(n => n.kind == CityStreets.NodeKind.Roundabout))
                {
                    var (p, kerb) = loop[k];
                    var d2 = p - n.position;
                    float need = n.clear + 4f;
                    if (d2.Length() < need) loop[k] = (n.position + Vector2.Normalize(d2) * need, kerb);
                }
            loops.Add(loop);
        }
        return loops;
    }

    private float HalfWidthAt(float line, bool vertical) =>
        streets.edges.Where(e => vertical ? MathF.Abs(e.a.position.X - line) < 1 && MathF.Abs(e.b.position.X - line) < 1
                                          : MathF.Abs(e.a.position.Y - line) < 1 && MathF.Abs(e.b.position.Y - line) < 1)
            .Select(e => e.halfWidth).DefaultIfEmpty(CityStreets.LaneWidth).Max();

    /// <summary>Along one pavement to a zebra, over it, along the far pavement and back the same way.</summary>
    private List<List<(Vector2, bool)>> CrossingWalks()
    {
        var walks = new List<List<(Vector2, bool)>>();
        foreach (var c in streets.crossings)
        {
            var across = new Vector2(c.along.Y, -c.along.X);
            float off = c.halfWidth + streets.pavement * 0.5f;
            var near = c.centre - across * off; var far = c.centre + across * off;
            walks.Add(new List<(Vector2, bool)>
            {
                (near - c.along * 30f, false), (near, true), (far, false), (far + c.along * 30f, false), (far, true), (near, false),
            });
        }
        return walks;
    }
}
