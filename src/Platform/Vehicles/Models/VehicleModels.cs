using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using static Platform.Vehicles.Models.ModelParts;
using static Platform.Vehicles.Models.TruckBodies;

namespace Platform.Vehicles.Models;

/// <summary>
/// Low-poly looks for the vehicles <see cref="VehicleBuilder"/> assembles, and the same looks without physics for
/// the menus. Each body is a few meshes (painted panels tinted by the paint, the unpainted rest, three lamp
/// groups), shared by every vehicle of the same shape; wheels hang on the wheel objects so they spin, steer and
/// ride the springs.
/// </summary>
public static class VehicleModels
{
    private static readonly Color Rim = Color.Hex("#9AA0A6");
    private static readonly Dictionary<string, object> Cache = new();

    /// <summary>Hangs the body, lamps and wheel meshes on a truck or tractor built by <see cref="VehicleBuilder.BuildTruck"/>.</summary>
    public static void Dress(VehicleController vehicle, TruckLook? look = null)
    {
        var specs = vehicle.specs;
        var model = vehicle.transform.Find("Model") ?? new GameObject("Model", vehicle.transform).transform;
        var lamps = vehicle.GetComponent<VehicleLamps>() ?? vehicle.gameObject.AddComponent<VehicleLamps>();
        if (vehicle.GetComponent<OutlineShadow>() == null) vehicle.gameObject.AddComponent<OutlineShadow>();
        Hang(Body(specs, look ?? TruckLook.Default), model, Color.Hex(specs.CabColor), lamps);
        foreach (var w in vehicle.wheels)
            if (w.visual != null) MeshRenderer.Create("Wheel Mesh", WheelMesh(specs, w.radius, w.driven && specs.Kind == VehicleKind.Truck), w.visual);
    }

    /// <summary>Hangs the body, the loads (children 0..2) and the wheels on a trailer built by <see cref="VehicleBuilder.AddTrailer"/>.</summary>
    public static void Dress(TrailerController trailer)
    {
        var specs = trailer.specs;
        var t = trailer.transform;
        var model = t.Find("Model") ?? new GameObject("Model", t).transform;
        Hang(TrailerMeshes(specs), model, Color.Hex(specs.BodyColor), t.parent?.gameObject.GetComponent<VehicleLamps>());
        var load = Cached("load:" + specs.Style + specs.Length + specs.Width, () => TrailerBodies.Load(specs));
        for (int i = 0; i < 3; i++)
        {
            var slot = t.Find("Load" + i);
            if (slot == null) continue;
            slot.localPosition = LoadSlot(specs, i);
            MeshRenderer.Create("Load Mesh", load, slot).castShadow = true;
        }
        foreach (var w in trailer.wheels)
            if (w.visual != null) MeshRenderer.Create("Wheel Mesh", WheelMesh(null, w.radius, true), w.visual);
    }

    /// <summary>
    /// A truck or tractor standing on the ground at its parent's origin, without physics (showroom, menu yard).
    /// Returns the painted renderer, tinted <paramref name="paint"/>.
    /// </summary>
    public static MeshRenderer Showpiece(VehicleData specs, TruckLook look, Transform parent, string name, Color paint)
    {
        var root = new GameObject(name, parent).transform;
        root.gameObject.AddComponent<OutlineShadow>();
        var model = new GameObject("Model", root).transform;
        model.localPosition = new Vector3(0, VehicleBuilder.RideHeight(specs.WheelRadius, specs.SuspensionTravel), 0);
        var body = Hang(Body(specs, look), model, paint, null);
        foreach (var w in WheelLayout.Of(specs)) ShowWheel(model, w, WheelMesh(specs, w.radius, w.twin));
        return body;
    }

    /// <summary>A trailer with its loads on, standing on the ground centred on its parent's origin.</summary>
    public static MeshRenderer Showpiece(TrailerData specs, Transform parent, string name, Color paint)
    {
        var root = new GameObject(name, parent).transform;
        root.gameObject.AddComponent<OutlineShadow>();
        var model = new GameObject("Model", root).transform;
        float mid = TrailerBodies.FrontZ(specs) - specs.Length * 0.5f;
        model.localPosition = new Vector3(0, VehicleBuilder.RideHeight(specs.WheelRadius, specs.SuspensionTravel), -mid);
        var body = Hang(TrailerMeshes(specs), model, paint, null);
        var load = Cached("load:" + specs.Style + specs.Length + specs.Width, () => TrailerBodies.Load(specs));
        for (int i = 0; i < 3; i++) MeshRenderer.Create("Load Mesh", load, model).transform.localPosition = LoadSlot(specs, i);
        foreach (var w in WheelLayout.Of(specs)) ShowWheel(model, w, WheelMesh(null, w.radius, true));
        return body;
    }

    private static Vector3 LoadSlot(TrailerData s, int i) => new(0, TrailerBodies.DeckTop(s), TrailerBodies.FrontZ(s) - s.Length * (i + 0.5f) / 3f);

    private static void ShowWheel(Transform model, WheelLayout.Wheel w, Mesh mesh) =>
        MeshRenderer.Create("Wheel", mesh, model).transform.localPosition = w.centre;

    private static ModelParts.Meshes Body(VehicleData s, TruckLook look) =>
        Cached($"body:{s.Name}:{s.Kind}:{s.Length}:{s.Width}:{s.WheelBase}:{s.CabHeight}:{s.WheelRadius}:{s.RearAxles}:{look}",
            () => (s.Kind == VehicleKind.Tractor ? TruckBodies.Tractor(s) : TruckBodies.Truck(s, look)).Finish(s.Name));

    private static ModelParts.Meshes TrailerMeshes(TrailerData s) =>
        Cached($"trailer:{s.Name}:{s.Style}:{s.Length}:{s.Width}:{s.Axles}:{s.DeckHeight}:{s.FrameColor}", () => TrailerBodies.Body(s).Finish(s.Name));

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
            b.AddBox(new Vector3(side * 0.6f, 0.6f, 2.11f), new Vector3(0.35f, 0.14f, 0.04f), HeadGlass);
            b.AddBox(new Vector3(side * 0.65f, 0.65f, -2.11f), new Vector3(0.3f, 0.12f, 0.04f), TailGlass);
            foreach (float z in new[] { -1.35f, 1.35f })
                b.AddCylinder(Matrix4x4.CreateScale(0.66f, 0.24f, 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.82f, 0.33f, z), Rubber, 10);
        }
        return b.ToMesh("Traffic Car");
    }

    private static T Cached<T>(string key, Func<T> build) where T : class
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = build();
            return (T)m;
        }
    }

    /// <summary>
    /// A tyre with its rim, hub and two spokes that show the spin; rear truck and trailer wheels are twins, the
    /// tractor's have lugs and rims in its trim colour.
    /// </summary>
    private static Mesh WheelMesh(VehicleData? vehicle, float radius, bool twin)
    {
        bool tractor = vehicle?.Kind == VehicleKind.Tractor;
        var rim = tractor ? Color.Hex(vehicle!.TrimColor) : Rim;
        var key = $"wheel:{radius:F2}:{twin}:{tractor}:{rim}";
        return Cached(key, () =>
        {
            var b = new MeshBuilder(3, 0.02f);
            float width = tractor ? radius * 0.7f : twin ? 0.62f : 0.36f;
            float d = radius * 2;
            if (twin)
                foreach (float x in Sides) b.AddCylinder(AlongX(d, width * 0.47f, new Vector3(x * width * 0.26f, 0, 0)), Rubber, 16);
            else b.AddCylinder(AlongX(d, width, Vector3.Zero), Rubber, 16);
            if (tractor)
                for (int i = 0; i < 16; i++)
                {
                    var lug = Matrix4x4.CreateScale(width * 0.9f, 0.07f, 0.16f) * Matrix4x4.CreateRotationY(i % 2 == 0 ? 0.35f : -0.35f)
                        * Matrix4x4.CreateTranslation(0, radius + 0.02f, 0) * Matrix4x4.CreateRotationX(MathF.Tau * i / 16f);
                    b.AddBox(lug, Rubber.Scaled(1.2f));
                }
            b.AddCylinder(AlongX(d * 0.62f, width + 0.03f, Vector3.Zero), rim, 12);
            b.AddCylinder(AlongX(d * 0.22f, width + 0.1f, Vector3.Zero), Chrome, 8);
            b.AddBox(Vector3.Zero, new Vector3(width + 0.06f, d * 0.5f, 0.09f), Steel);
            b.AddBox(Vector3.Zero, new Vector3(width + 0.06f, 0.09f, d * 0.5f), Steel);
            return b.ToMesh(key);
        });
    }
}
