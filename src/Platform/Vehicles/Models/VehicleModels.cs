using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Vehicles.Models;

/// <summary>
/// Low-poly looks for the vehicles <see cref="VehicleBuilder"/> assembles: cab, chassis, lights, exhaust and
/// wheels for trucks and tractors, a body per trailer style with its loads. Meshes are shared per specs.
/// </summary>
public static class VehicleModels
{
    private static readonly Color Chrome = Color.Hex("#C8CDD2");
    private static readonly Color Glass = Color.Hex("#24323F");
    private static readonly Color Tyre = Color.Hex("#1E1E20");
    private static readonly Color Rim = Color.Hex("#9AA0A6");
    private static readonly Color HeadLight = Color.Hex("#FFF4C9");
    private static readonly Color TailLight = Color.Hex("#E5484D");
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>Hangs the body and wheel meshes on a truck or tractor built by <see cref="VehicleBuilder.BuildTruck"/>.</summary>
    public static void Dress(VehicleController vehicle)
    {
        var specs = vehicle.specs;
        var model = vehicle.transform.Find("Model") ?? new GameObject("Model", vehicle.transform).transform;
        var body = Cached("body:" + specs.Name + specs.CabColor, () => specs.Kind == VehicleKind.Tractor ? TractorBody(specs) : TruckBody(specs));
        MeshRenderer.Create("Body", body, model).castShadow = true;
        foreach (var w in vehicle.wheels) AddWheel(w, w.driven && specs.Kind == VehicleKind.Truck);
    }

    /// <summary>Hangs the body, the loads (children 0..2) and the wheels on a trailer built by <see cref="VehicleBuilder.AddTrailer"/>.</summary>
    public static void Dress(TrailerController trailer)
    {
        var specs = trailer.specs;
        var t = trailer.transform;
        var model = t.Find("Model") ?? new GameObject("Model", t).transform;
        MeshRenderer.Create("Body", Cached("trailer:" + specs.Name + specs.BodyColor, () => TrailerBody(specs, DeckTop(specs))), model).castShadow = true;
        var load = Cached("load:" + specs.Style + specs.BodyColor, () => Load(specs));
        for (int i = 0; i < 3; i++)
        {
            var slot = t.Find("Load" + i);
            if (slot == null) continue;
            float frontZ = specs.KingpinForward + 0.9f;
            slot.localPosition = new Vector3(0, DeckTop(specs), frontZ - specs.Length * (i + 0.5f) / 3f);
            MeshRenderer.Create("Load Mesh", load, slot);
        }
        foreach (var w in trailer.wheels) AddWheel(w, true);
    }

    private static readonly string[] CarColors = ["#E5484D", "#2F80ED", "#F4F4F4", "#2EB872", "#F2C230", "#3C3F44", "#8E44AD", "#F08A24"];

    /// <summary>The looks of traffic car <paramref name="index"/> (a small saloon, colours taking turns), for the traffic system.</summary>
    public static void DressTrafficCar(GameObject car, int index)
    {
        var color = CarColors[index % CarColors.Length];
        MeshRenderer.Create("Body", Cached("car:" + color, () => TrafficCarBody(Color.Hex(color))), car.transform);
    }

    private static Mesh TrafficCarBody(Color paint)
    {
        var b = new MeshBuilder(17);
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        b.AddWedge(Matrix4x4.CreateScale(1.6f, 0.55f, 1.0f) * Matrix4x4.CreateTranslation(0, 1.12f, 0.75f), Glass, 0.3f);
        b.AddBox(new Vector3(0, 1.12f, -0.35f), new Vector3(1.6f, 0.55f, 1.3f), paint.Scaled(0.95f));
        b.AddWedge(Matrix4x4.CreateScale(1.6f, 0.55f, 0.7f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 1.12f, -1.35f), Glass, 0.3f);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.6f, 0.6f, 2.11f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight);
            b.AddBox(new Vector3(side * 0.65f, 0.65f, -2.11f), new Vector3(0.3f, 0.12f, 0.04f), TailLight);
            foreach (float z in new[] { -1.35f, 1.35f })
                b.AddCylinder(Matrix4x4.CreateScale(0.66f, 0.24f, 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.82f, 0.33f, z), Tyre, 10);
        }
        return b.ToMesh("Traffic Car");
    }

    private static float DeckTop(TrailerSpec specs) => specs.DeckHeight - VehicleBuilder.RideHeight(specs.WheelRadius, specs.SuspensionTravel);

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = build();
            return m;
        }
    }

    private static void AddWheel(RaycastWheel wheel, bool twin)
    {
        if (wheel.visual == null) return;
        var key = $"wheel:{wheel.radius:F2}:{twin}";
        var mesh = Cached(key, () =>
        {
            var b = new MeshBuilder(3, 0.02f);
            float width = twin ? 0.62f : 0.38f;
            var axis = Matrix4x4.CreateRotationZ(MathF.PI / 2);
            b.AddCylinder(Matrix4x4.CreateScale(wheel.radius * 2, width, wheel.radius * 2) * axis, Tyre, 14);
            b.AddCylinder(Matrix4x4.CreateScale(wheel.radius * 1.15f, width + 0.04f, wheel.radius * 1.15f) * axis, Rim, 10);
            b.AddBox(Vector3.Zero, new Vector3(width + 0.06f, wheel.radius * 0.25f, wheel.radius * 0.25f), Chrome);   // hub shows the spin
            return b.ToMesh(key);
        });
        MeshRenderer.Create("Wheel Mesh", mesh, wheel.visual);
    }

    private static Mesh TruckBody(VehicleSpec s)
    {
        var b = new MeshBuilder(5);
        var paint = Color.Hex(s.CabColor);
        var chassis = Color.Hex(s.ChassisColor);
        float ground = -VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        float front = s.WheelBase * 0.5f + 1.45f, rear = -s.Length * 0.5f - 0.2f;
        float railTop = ground + 1.05f;
        // Frame rails, bumper, mudguards, fifth wheel.
        b.AddBox(new Vector3(0, railTop - 0.15f, (front + rear) * 0.5f), new Vector3(1.0f, 0.3f, front - rear), chassis);
        b.AddBox(new Vector3(0, ground + 0.55f, front + 0.1f), new Vector3(s.Width * 0.96f, 0.45f, 0.3f), chassis);
        var hitch = VehicleBuilder.HitchPoint(s);
        b.AddBox(new Vector3(0, hitch.Y - 0.05f, hitch.Z), new Vector3(1.5f, 0.12f, 1.3f), Color.Hex("#3A3D42"));
        // Cab-over: body, windscreen, side windows, roof fairing, grille, lights.
        float cabBottom = ground + 1.0f, cabTop = ground + s.CabHeight;
        float cabFront = front, cabBack = front - 2.2f;
        float cabMid = (cabFront + cabBack) * 0.5f;
        b.AddBox(new Vector3(0, (cabBottom + cabTop) * 0.5f, cabMid), new Vector3(s.Width, cabTop - cabBottom, cabFront - cabBack), paint);
        b.AddWedge(Matrix4x4.CreateScale(s.Width * 0.98f, 0.55f, 1.6f) * Matrix4x4.CreateTranslation(0, cabTop + 0.27f, cabMid - 0.2f), paint, 0.15f);
        b.AddBox(new Vector3(0, cabTop - 0.75f, cabFront + 0.01f), new Vector3(s.Width * 0.86f, 0.95f, 0.05f), Glass);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (s.Width * 0.5f + 0.01f), cabTop - 0.8f, cabFront - 0.6f), new Vector3(0.05f, 0.8f, 0.9f), Glass);
            b.AddBox(new Vector3(side * (s.Width * 0.5f - 0.25f), ground + 0.6f, front + 0.26f), new Vector3(0.32f, 0.16f, 0.05f), HeadLight);
            b.AddBox(new Vector3(side * 0.55f, railTop - 0.05f, rear - 0.02f), new Vector3(0.28f, 0.14f, 0.05f), TailLight);
            b.AddBox(new Vector3(side * (s.Width * 0.5f + 0.12f), cabTop - 0.7f, cabFront - 0.1f), new Vector3(0.06f, 0.35f, 0.2f), Chrome);   // mirror
            // Mudguards over the rear wheels and a fuel tank between the axles.
            b.AddBox(new Vector3(side * s.TrackWidth * 0.5f, ground + s.WheelRadius * 2 + 0.08f, -s.WheelBase * 0.5f), new Vector3(0.7f, 0.06f, s.RearAxles * 1.35f + 0.4f), chassis);
        }
        b.AddBox(new Vector3(0, cabBottom + 0.55f, cabFront + 0.02f), new Vector3(s.Width * 0.6f, 0.6f, 0.04f), Chrome);
        b.AddCylinder(Matrix4x4.CreateScale(0.6f, 1.3f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(s.Width * 0.5f - 0.35f, ground + 0.75f, cabBack - 0.8f), Chrome, 10);
        b.AddCylinder(Matrix4x4.CreateScale(0.16f, 1.6f, 0.16f) * Matrix4x4.CreateTranslation(-s.Width * 0.5f + 0.25f, cabTop - 0.3f, cabBack - 0.12f), Chrome, 8);   // exhaust stack
        return b.ToMesh("Truck " + s.Name);
    }

    private static Mesh TractorBody(VehicleSpec s)
    {
        var b = new MeshBuilder(6);
        var paint = Color.Hex(s.CabColor);
        var trim = Color.Hex(s.TrimColor);
        var chassis = Color.Hex(s.ChassisColor);
        float ground = -VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        float half = s.WheelBase * 0.5f;
        // Long bonnet ahead of a glass cab over the rear axle.
        b.AddBox(new Vector3(0, ground + 1.15f, half * 0.55f), new Vector3(1.0f, 0.9f, s.WheelBase * 0.95f), paint);
        b.AddBox(new Vector3(0, ground + 0.7f, 0), new Vector3(0.8f, 0.5f, s.Length * 0.9f), chassis);
        float cabBottom = ground + 1.45f, cabTop = ground + s.CabHeight;
        b.AddBox(new Vector3(0, cabBottom + 0.1f, -half + 0.1f), new Vector3(1.6f, 0.2f, 1.6f), chassis);
        foreach (float x in new[] { -0.75f, 0.75f })
            foreach (float z in new[] { -half - 0.65f, -half + 0.75f })
                b.AddBox(new Vector3(x, (cabBottom + cabTop) * 0.5f, z), new Vector3(0.08f, cabTop - cabBottom, 0.08f), chassis);
        b.AddBox(new Vector3(0, (cabBottom + cabTop) * 0.5f + 0.05f, -half + 0.05f), new Vector3(1.46f, cabTop - cabBottom - 0.2f, 1.36f), Glass);
        b.AddBox(new Vector3(0, cabTop + 0.06f, -half + 0.05f), new Vector3(1.75f, 0.12f, 1.75f), paint);
        b.AddBox(new Vector3(0, ground + 1.1f, half + 0.82f), new Vector3(0.9f, 0.6f, 0.06f), trim);   // grille
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.35f, ground + 1.45f, half + 0.84f), new Vector3(0.2f, 0.12f, 0.04f), HeadLight);
            // Big rear fenders.
            b.AddWedge(Matrix4x4.CreateScale(0.6f, 0.3f, s.WheelRadius * 2.1f) * Matrix4x4.CreateTranslation(side * s.TrackWidth * 0.5f, ground + s.WheelRadius * 2 + 0.15f, -half), paint, 0.4f);
        }
        b.AddCylinder(Matrix4x4.CreateScale(0.12f, 1.1f, 0.12f) * Matrix4x4.CreateTranslation(0.35f, ground + 2.3f, half * 0.6f), Chrome, 8);
        return b.ToMesh("Tractor " + s.Name);
    }

    private static Mesh TrailerBody(TrailerSpec s, float deckTop)
    {
        var b = new MeshBuilder(7);
        var frame = Color.Hex(s.FrameColor);
        var paint = Color.Hex(s.BodyColor);
        float frontZ = s.KingpinForward + 0.9f;
        float midZ = frontZ - s.Length * 0.5f;
        b.AddBox(new Vector3(0, deckTop - 0.15f, midZ), new Vector3(s.Width, 0.3f, s.Length), frame);
        b.AddBox(new Vector3(0, deckTop - 0.55f, midZ), new Vector3(1.0f, 0.5f, s.Length * 0.96f), frame);
        float rear = frontZ - s.Length;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (s.Width * 0.5f - 0.3f), deckTop - 0.25f, rear - 0.01f), new Vector3(0.3f, 0.14f, 0.04f), TailLight);
            b.AddBox(new Vector3(side * (s.Width * 0.5f - 0.4f), deckTop - 1.0f, s.KingpinForward - 2.0f), new Vector3(0.12f, 1.0f, 0.12f), frame);   // landing legs
        }
        switch (s.Style)
        {
            case TrailerStyle.Tanker:
                b.AddCylinder(Matrix4x4.CreateScale(2.2f, s.Length * 0.92f, 2.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, deckTop + 1.1f, midZ), paint, 16);
                b.AddBox(new Vector3(0, deckTop + 2.25f, midZ), new Vector3(0.5f, 0.1f, s.Length * 0.8f), Chrome);
                break;
            case TrailerStyle.Container:
                b.AddBox(new Vector3(0, deckTop + 1.3f, midZ), new Vector3(s.Width * 0.98f, 2.6f, s.Length * 0.97f), paint);
                for (int i = 0; i < 9; i++)
                    b.AddBox(new Vector3(0, deckTop + 1.3f, frontZ - 0.8f - i * (s.Length - 1.6f) / 8f), new Vector3(s.Width * 1.0f, 2.5f, 0.08f), paint.Scaled(0.85f));
                break;
            case TrailerStyle.LogCarrier:
                for (int i = 0; i < 4; i++)
                    foreach (float side in new[] { -1f, 1f })
                        b.AddBox(new Vector3(side * (s.Width * 0.5f - 0.08f), deckTop + 0.8f, frontZ - 1f - i * (s.Length - 2f) / 3f), new Vector3(0.12f, 1.6f, 0.12f), frame);
                break;
            default:
                b.AddBox(new Vector3(0, deckTop + 0.7f, frontZ - 0.1f), new Vector3(s.Width, 1.4f, 0.15f), frame);   // headboard
                break;
        }
        return b.ToMesh("Trailer " + s.Name);
    }

    /// <summary>One load: a third of the deck's length, standing on the deck at its slot's origin.</summary>
    private static Mesh Load(TrailerSpec s)
    {
        var b = new MeshBuilder(9);
        float l = s.Length / 3f * 0.9f;
        switch (s.Style)
        {
            case TrailerStyle.LogCarrier:
                var wood = Color.Hex("#8B5A2B");
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                        b.AddCylinder(Matrix4x4.CreateScale(0.5f, l, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2)
                            * Matrix4x4.CreateTranslation((i - (3 - row) * 0.5f) * 0.52f, 0.25f + row * 0.45f, 0), wood, 8);
                break;
            case TrailerStyle.Flatbed:
                b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(s.Width * 0.85f, 1.1f, l * 0.9f), Color.Hex("#C9A46A"));
                b.AddBox(new Vector3(0, 1.1f, 0), new Vector3(s.Width * 0.87f, 0.05f, 0.1f), Color.Hex("#F2C230"));   // strap
                break;
            default:
                // A tanker or container carries its load inside: a small marker keeps the child visible to the level logic.
                b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.4f), Color.Hex(s.FrameColor));
                break;
        }
        return b.ToMesh("Load " + s.Style);
    }
}
