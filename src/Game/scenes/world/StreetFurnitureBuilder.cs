using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Street lights along every pavement, trees, benches, bins and bus shelters between them, the districts' trees
/// and parked cars, each solid to a truck that mounts the pavement or cuts through a park. Lamp heads and lit windows
/// glow from the evening on (<see cref="CityNightLights"/>).
/// </summary>
public sealed class StreetFurnitureBuilder(CityStreets streets, ChunkedMeshes solid, ChunkedMeshes lamps, ChunkedMeshes parked, SolidBoxes solids)
{
    private static readonly Color Pole = Color.Hex("#5A5E63"), LampGlow = Color.Hex("#FFE7A8");

    /// <summary>Where the lamps hang, for the few real lights that follow the camera at night.</summary>
    public readonly List<Vector3> lampPositions = new();

    public void Build(DistrictBuilder districts)
    {
        var random = new System.Random(5);
        foreach (var e in streets.edges)
        {
            var (from, to) = e.PavedSpan();
            foreach (float side in new[] { -1f, 1f })
            {
                int k = 0;
                for (float t = from + 6f; t < to - 4f; t += 15f, k++)
                {
                    var kerb = e.a.position + e.direction * t + e.right * (side * (e.halfWidth + 0.6f));
                    var inner = e.a.position + e.direction * t + e.right * (side * (e.halfWidth + streets.pavement - 0.6f));
                    if (NearCrossingOrGate(kerb)) continue;
                    var b = solid.At(kerb);
                    if (k % 3 == 0) StreetLight(b, kerb, -e.right * side);
                    else if (k % 3 == 1) Tree(b, inner, random.Next(1000));
                    else if (random.NextDouble() < 0.5) Bench(b, inner, e.right * side);
                    else if (random.NextDouble() < 0.3) BusShelter(b, inner, e.direction);
                    else Bin(b, inner);
                }
            }
        }
        foreach (var p in districts.trees) Tree(solid.At(p), p, (int)(p.X * 13 + p.Y * 7));
        int index = 0;
        foreach (var (at, yaw) in districts.parking)
        {
            CityCars.AddParked(parked.Twins(at), at, yaw, index++);
            solids.Centred(new Vector3(at.X, 0.75f, at.Y), Transform.Euler(0, yaw, 0), new Vector3(1.8f, 1.5f, 4.3f));
        }
    }

    private void Upright(Vector2 at, float radius, float height) => solids.Trunk(new Vector3(at.X, 0, at.Y), radius, height);

    /// <summary>A solid box on the ground at <paramref name="at"/>, its depth along <paramref name="along"/>.</summary>
    private void Block(Vector2 at, Vector2 along, Vector3 size) =>
        solids.Centred(new Vector3(at.X, size.Y * 0.5f, at.Y), TownShapes.Yaw(along), size);

    private bool NearCrossingOrGate(Vector2 p) =>
        streets.crossings.Any(c => Vector2.Distance(c.centre, p) < c.halfWidth + 4f) ||
        streets.plan.streetYards.Any(y => Vector2.Distance(y.gate, p) < 11f);

    private void StreetLight(MeshBuilder b, Vector2 at, Vector2 towardsRoad)
    {
        Upright(at, 0.12f, 7.5f);
        b.AddCylinder(Matrix4x4.CreateScale(0.18f, 7.5f, 0.18f) * Matrix4x4.CreateTranslation(at.X, 3.75f + CityStreets.KerbHeight, at.Y), Pole, 6);
        var head = at + towardsRoad * 1.4f;
        TownShapes.Box(b, (at + head) * 0.5f, towardsRoad, new Vector3(0.12f, 0.12f, 1.5f), 7.5f, Pole);
        TownShapes.Box(b, head, towardsRoad, new Vector3(0.5f, 0.2f, 0.9f), 7.45f, Pole);
        TownShapes.Box(lamps.At(head), head, towardsRoad, new Vector3(0.4f, 0.06f, 0.75f), 7.33f, LampGlow);
        lampPositions.Add(new Vector3(head.X, 7.2f, head.Y));
    }

    private void Tree(MeshBuilder b, Vector2 at, int seed)
    {
        Upright(at, 0.3f, 4f);
        var leaves = Color.Hex(seed % 3 == 0 ? "#4F8A3A" : seed % 3 == 1 ? "#5C8F3F" : "#6BA34A");
        b.AddCylinder(Matrix4x4.CreateScale(0.35f, 3f, 0.35f) * Matrix4x4.CreateTranslation(at.X, 1.6f, at.Y), PropKit.Trunk, 5);
        b.AddSphere(Matrix4x4.CreateScale(3.4f, 3f, 3.4f) * Matrix4x4.CreateTranslation(at.X, 4.4f, at.Y), leaves, 6, 4);
    }

    private void Bench(MeshBuilder b, Vector2 at, Vector2 facing)
    {
        var along = new Vector2(facing.Y, -facing.X);
        Block(at, along, new Vector3(0.6f, 1.15f, 1.8f));
        TownShapes.Box(b, at, along, new Vector3(0.5f, 0.08f, 1.8f), 0.6f, PropKit.LightWood);
        TownShapes.Box(b, at - facing * 0.25f, along, new Vector3(0.08f, 0.5f, 1.8f), 0.9f, PropKit.LightWood);
        foreach (float s in new[] { -0.75f, 0.75f }) TownShapes.Box(b, at + along * s, along, new Vector3(0.45f, 0.45f, 0.08f), 0.38f, PropKit.Dark);
    }

    private void Bin(MeshBuilder b, Vector2 at)
    {
        Upright(at, 0.28f, 1.05f);
        b.AddCylinder(Matrix4x4.CreateScale(0.55f, 0.9f, 0.55f) * Matrix4x4.CreateTranslation(at.X, 0.6f, at.Y), Color.Hex("#2E6B45"), 8);
    }

    private void BusShelter(MeshBuilder b, Vector2 at, Vector2 along)
    {
        Block(at, along, new Vector3(1.6f, 2.65f, 3.6f));
        var glass = Color.Hex("#9FC3D9");
        TownShapes.Box(b, at, along, new Vector3(1.6f, 0.1f, 3.6f), 2.6f, Color.Hex("#3E4A5A"));
        TownShapes.Box(b, at + new Vector2(along.Y, -along.X) * 0.7f, along, new Vector3(0.05f, 2.2f, 3.4f), 1.35f, glass);
        TownShapes.Box(b, at + along * 1.7f, along, new Vector3(1.4f, 2.2f, 0.05f), 1.35f, glass);
        TownShapes.Box(b, at, along, new Vector3(0.4f, 0.08f, 2.6f), 0.6f, PropKit.Steel);
    }
}

/// <summary>
/// Switches the town's night lights with the sky: lit windows and lamp heads glow from the evening on, and a few
/// real lights follow the camera to the nearest street lamps so the road under them is lit.
/// </summary>
public sealed class CityNightLights : Component
{
    public readonly List<MeshRenderer> glowing = new();
    public readonly List<Vector3> lamps = new();
    /// <summary>
    /// Two: with a truck's two headlights they fill the shader's four lights, so a lamp nearer the camera never
    /// pushes a headlight out, and every pixel shades no more lights than that.
    /// </summary>
    public int realLights = 2;
    private readonly List<Light> _pool = new();
    private SkyLook? _shownFor;
    private float _nextMove;

    public bool isNight { get; private set; }

    protected override void Start()
    {
        for (int i = 0; i < realLights; i++)
        {
            var go = new GameObject("Street Lamp Light", transform);
            _pool.Add(go.AddComponent<Light>(l => { l.color = Color.Hex("#FFD98A"); l.intensity = 1.4f; l.range = 16f; }));
            go.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var sky = RenderSettings.Of(Host).sky;
        if (_shownFor != sky)
        {
            _shownFor = sky;
            isNight = sky is SkyLook.Night or SkyLook.Evening;
            foreach (var r in glowing) r.visible = isNight;
            foreach (var l in _pool) l.gameObject.SetActive(isNight);
        }
        if (!isNight || Camera.main is not { } cam || Time.unscaledTime < _nextMove) return;
        _nextMove = Time.unscaledTime + 0.5f;
        var eye = cam.transform.position;
        // The nearest lamps get the few real lights (a short partial selection, no sorting of all of them).
        for (int i = 0; i < _pool.Count; i++)
        {
            float best = float.MaxValue; int pick = -1;
            for (int k = 0; k < lamps.Count; k++)
            {
                float d = Vector3.DistanceSquared(lamps[k], eye);
                if (d >= best || Taken(k, i)) continue;
                best = d; pick = k;
            }
            if (pick >= 0) _pool[i].transform.position = lamps[pick];
            _picked[i] = pick;
        }
    }

    private readonly int[] _picked = new int[16];

    private bool Taken(int lamp, int before)
    {
        for (int j = 0; j < before; j++) if (_picked[j] == lamp) return true;
        return false;
    }
}
