using System.Numerics;
using Game.gameplay;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// The six trucks and six trailers of the vehicle list, in list order, as spawnable templates with their models:
/// a cab and chassis on the truck, a deck or body with three loads on each trailer ("Tank" + trailer index).
/// </summary>
public static class TruckFleet
{
    public static readonly VehicleSpec[] Trucks =
    [
        new() { Name = "Ranger", CabColor = "#D7263D", MassKg = 8500, PeakTorqueNm = 2100, TopSpeedKmh = 85 },
        new() { Name = "Atlas", CabColor = "#1B6AC9", MassKg = 9000, PeakTorqueNm = 2300, TopSpeedKmh = 88 },
        new() { Name = "Bison", CabColor = "#F08A24", MassKg = 9800, PeakTorqueNm = 2600, TopSpeedKmh = 86 },
        new() { Name = "Timberline", CabColor = "#2E9E5B", MassKg = 10200, PeakTorqueNm = 2800, TopSpeedKmh = 90 },
        new() { Name = "Sunhauler", CabColor = "#F2C230", MassKg = 10500, PeakTorqueNm = 3000, TopSpeedKmh = 92 },
        new() { Name = "Glacier", CabColor = "#F4F4F4", MassKg = 11000, PeakTorqueNm = 3300, TopSpeedKmh = 95 },
    ];

    public static readonly TrailerSpec[] Trailers =
    [
        new() { Name = "Log Carrier", Style = TrailerStyle.LogCarrier, BodyColor = "#6B4A2F" },
        new() { Name = "Flatbed", Style = TrailerStyle.Flatbed, BodyColor = "#6F8FA6" },
        new() { Name = "Tanker", Style = TrailerStyle.Tanker, BodyColor = "#C8CDD2", MassKg = 5600 },
        new() { Name = "Container", Style = TrailerStyle.Container, BodyColor = "#1B6AC9", MassKg = 5800, Length = 10.5f, KingpinForward = 7.2f },
        new() { Name = "Quarry Tipper", Style = TrailerStyle.Flatbed, BodyColor = "#F08A24", MassKg = 6000 },
        new() { Name = "Long Hauler", Style = TrailerStyle.Container, BodyColor = "#F4F4F4", MassKg = 6200, Length = 11.5f, KingpinForward = 7.8f },
    ];

    private static readonly Dictionary<string, Mesh> MeshCache = new();

    public static TruckTemplate[] Templates(Action<VehicleController>? configure = null) =>
        Trucks.Select((spec, i) => new TruckTemplate
        {
            name = spec.Name,
            spawn = (pose, trailer) => Spawn(spec, i, pose, trailer, configure),
        }).ToArray();

    private static VehicleController Spawn(VehicleSpec spec, int index, Pose pose, int trailerIndex, Action<VehicleController>? configure)
    {
        float yaw = Transform.ToEuler(pose.rotation).Y;
        var truck = VehicleBuilder.BuildTruck(spec, pose.position, yaw, "Player Truck " + spec.Name);
        TagColliders(truck.gameObject);
        DressTruck(truck, index);
        int t = Math.Clamp(trailerIndex, 0, Trailers.Length - 1);
        var trailer = VehicleBuilder.AddTrailer(truck, Trailers[t], trailerIndex);
        TagColliders(trailer.gameObject);
        DressTrailer(trailer, t);
        truck.gameObject.AddComponent<SpeedHandlerForModes>();
        configure?.Invoke(truck);
        return truck;
    }

    /// <summary>Turn hints recognise the truck by the tag on the entering collider's own object.</summary>
    private static void TagColliders(GameObject root)
    {
        foreach (var c in root.transform.children)
            if (c.name.StartsWith("Collider", StringComparison.Ordinal)) c.gameObject.tag = VehicleBuilder.PlayerTag;
    }

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (MeshCache)
        {
            if (!MeshCache.TryGetValue(key, out var m)) MeshCache[key] = m = build();
            return m;
        }
    }

    private static void DressTruck(VehicleController truck, int index)
    {
        var spec = truck.spec;
        float ground = -VehicleBuilder.RideHeight(spec.WheelRadius, spec.SuspensionTravel);
        var body = Cached("truck" + index, () => TruckBody(spec, ground));
        var model = truck.transform.Find("Model") ?? truck.transform;
        MeshRenderer.Create("Body", body, model).castShadow = true;
        var wheel = Cached("wheel" + spec.WheelRadius, () => WheelMesh(spec.WheelRadius));
        foreach (var c in truck.transform.children)
            if (c.name.StartsWith("Wheel", StringComparison.Ordinal)) MeshRenderer.Create("Tyre", wheel, c);
        var exhaust = new GameObject("Exhaust", model).AddComponent<ParticleSystem>(ParticlePresets.Exhaust);
        exhaust.transform.localPosition = new Vector3(spec.Width * 0.5f + 0.1f, ground + spec.CabHeight + 0.9f, spec.WheelBase * 0.5f - 0.9f);
    }

    private static Mesh TruckBody(VehicleSpec s, float ground)
    {
        var b = new MeshBuilder(41, 0.03f);
        var cab = Color.Hex(s.CabColor); var dark = Color.Hex("#2B2B2E"); var chrome = Color.Hex("#C8CDD2");
        float front = s.WheelBase * 0.5f + 1.45f;
        float cabZ = front - 1.1f;
        float frameY = ground + s.WheelRadius + 0.35f;
        b.AddBox(new Vector3(0, frameY, -0.4f), new Vector3(1.1f, 0.35f, s.Length), dark);
        float cabBottom = frameY + 0.25f, cabTop = ground + s.CabHeight;
        b.AddBox(new Vector3(0, (cabBottom + cabTop) * 0.5f, cabZ), new Vector3(s.Width, cabTop - cabBottom, 2.2f), cab);
        b.AddBox(new Vector3(0, cabTop + 0.3f, cabZ - 0.4f), new Vector3(s.Width * 0.96f, 0.6f, 1.3f), cab.Scaled(0.88f));
        b.AddBox(new Vector3(0, cabTop - 0.75f, cabZ + 1.11f), new Vector3(s.Width * 0.86f, 0.9f, 0.05f), Color.Hex("#24333F"));
        foreach (float x in new[] { -1f, 1f })
            b.AddBox(new Vector3(x * (s.Width * 0.5f + 0.01f), cabTop - 0.75f, cabZ + 0.2f), new Vector3(0.04f, 0.8f, 1.2f), Color.Hex("#24333F"));
        b.AddBox(new Vector3(0, cabBottom + 0.55f, cabZ + 1.12f), new Vector3(s.Width * 0.8f, 0.6f, 0.1f), chrome);
        b.AddBox(new Vector3(0, cabBottom - 0.1f, cabZ + 1.2f), new Vector3(s.Width, 0.35f, 0.3f), dark);
        foreach (float x in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(x * s.Width * 0.36f, cabBottom + 0.2f, cabZ + 1.36f), new Vector3(0.45f, 0.2f, 0.05f), Color.Hex("#FFF6C8"));
            b.AddCylinder(Matrix4x4.CreateScale(0.2f, 2.2f, 0.2f) * Matrix4x4.CreateTranslation(x * (s.Width * 0.5f + 0.1f), cabTop - 0.3f, cabZ - 1.2f), chrome, 8);
            b.AddBox(new Vector3(x * (s.Width * 0.5f - 0.1f), frameY + 0.1f, -s.Length * 0.5f + 0.1f), new Vector3(0.3f, 0.18f, 0.06f), Color.Hex("#FF3B30"));
            // Mudguards over the rear axles.
            b.AddBox(new Vector3(x * s.TrackWidth * 0.5f, ground + s.WheelRadius * 2 + 0.1f, -s.WheelBase * 0.5f), new Vector3(0.7f, 0.08f, 2.9f), dark);
            // Fuel tank under the cab.
            b.AddCylinder(Matrix4x4.CreateScale(0.6f, 1.2f, 0.6f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x * 0.85f, frameY - 0.15f, cabZ - 2f), chrome, 10);
        }
        // Fifth-wheel plate.
        b.AddCylinder(Matrix4x4.CreateScale(1.3f, 0.12f, 1.3f) * Matrix4x4.CreateTranslation(0, frameY + 0.22f, -s.HitchBack), dark, 12);
        return b.ToMesh("Truck " + s.Name);
    }

    private static Mesh WheelMesh(float radius)
    {
        var b = new MeshBuilder(43, 0.02f);
        b.AddCylinder(Matrix4x4.CreateScale(radius * 2, 0.42f, radius * 2) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.Hex("#1C1C1E"), 14);
        b.AddCylinder(Matrix4x4.CreateScale(radius * 1.1f, 0.46f, radius * 1.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.Hex("#9098A0"), 8);
        return b.ToMesh("Wheel");
    }

    private static void DressTrailer(TrailerController trailer, int index)
    {
        var s = trailer.spec;
        float ride = VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        float deckY = s.DeckHeight - ride;
        float frontZ = s.KingpinForward + 0.9f;
        float centreZ = frontZ - s.Length * 0.5f;
        var model = trailer.transform.Find("Model") ?? trailer.transform;
        MeshRenderer.Create("Body", Cached("trailer" + index, () => TrailerBody(s, deckY, centreZ)), model).castShadow = true;
        var wheel = Cached("wheel" + s.WheelRadius, () => WheelMesh(s.WheelRadius));
        foreach (var c in trailer.transform.children)
            if (c.name.StartsWith("Wheel", StringComparison.Ordinal)) MeshRenderer.Create("Tyre", wheel, c);
        var load = Cached("load" + index, () => LoadMesh(s));
        for (int i = 0; i < 3; i++)
        {
            var slot = trailer.transform.GetChild(i);
            slot.localPosition = new Vector3(0, deckY, frontZ - 0.4f - s.Length / 3f * (i + 0.5f));
            MeshRenderer.Create("Cargo", load, slot).castShadow = true;
        }
    }

    private static Mesh TrailerBody(TrailerSpec s, float deckY, float centreZ)
    {
        var b = new MeshBuilder(47, 0.03f);
        var body = Color.Hex(s.BodyColor); var frame = Color.Hex(s.FrameColor);
        b.AddBox(new Vector3(0, deckY - 0.2f, centreZ), new Vector3(s.Width, 0.4f, s.Length), frame);
        b.AddBox(new Vector3(0, deckY + 0.02f, centreZ), new Vector3(s.Width * 0.98f, 0.08f, s.Length * 0.99f), body.Scaled(0.8f));
        switch (s.Style)
        {
            case TrailerStyle.LogCarrier:
                for (int i = 0; i < 5; i++)
                    foreach (float x in new[] { -1f, 1f })
                        b.AddBox(new Vector3(x * s.Width * 0.47f, deckY + 0.8f, centreZ - s.Length * 0.45f + i * s.Length * 0.225f), new Vector3(0.14f, 1.6f, 0.14f), frame);
                break;
            case TrailerStyle.Tanker:
                b.AddBox(new Vector3(0, deckY + 1.3f, centreZ + s.Length * 0.5f - 0.3f), new Vector3(s.Width * 0.6f, 2.2f, 0.4f), frame);
                break;
            case TrailerStyle.Container:
                b.AddBox(new Vector3(0, deckY + 0.3f, centreZ + s.Length * 0.5f - 0.1f), new Vector3(s.Width, 0.6f, 0.2f), body);
                break;
            default:
                b.AddBox(new Vector3(0, deckY + 0.9f, centreZ + s.Length * 0.5f - 0.1f), new Vector3(s.Width, 1.8f, 0.15f), frame);
                break;
        }
        foreach (float x in new[] { -1f, 1f })
            b.AddBox(new Vector3(x * (s.Width * 0.5f - 0.15f), deckY - 0.2f, centreZ - s.Length * 0.5f - 0.02f), new Vector3(0.3f, 0.18f, 0.05f), Color.Hex("#FF3B30"));
        return b.ToMesh("Trailer " + s.Name);
    }

    /// <summary>One of the three loads of a trailer, filling a third of its deck.</summary>
    private static Mesh LoadMesh(TrailerSpec s)
    {
        var b = new MeshBuilder(53, 0.06f);
        float len = s.Length / 3f - 0.3f;
        switch (s.Style)
        {
            case TrailerStyle.LogCarrier:
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        float x = (i - (3 - row) * 0.5f) * 0.55f;
                        b.AddCylinder(Matrix4x4.CreateScale(0.52f, len, 0.52f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.3f + row * 0.46f, 0), Color.Hex("#8B5E3C"), 8);
                    }
                break;
            case TrailerStyle.Tanker:
                b.AddCylinder(Matrix4x4.CreateScale(2.1f, len, 2.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.15f, 0), Color.Hex("#C8CDD2"), 14);
                break;
            case TrailerStyle.Container:
                b.AddBox(new Vector3(0, 1.25f, 0), new Vector3(s.Width * 0.96f, 2.4f, len), Color.Hex(s.BodyColor));
                break;
            default:
                b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(s.Width * 0.9f, 1.1f, len), Color.Hex("#B08850"));
                b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(s.Width * 0.6f, 0.3f, len * 0.8f), Color.Hex("#9C7A54"));
                break;
        }
        return b.ToMesh("Load " + s.Name);
    }
}
