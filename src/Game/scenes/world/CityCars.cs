/*
 * Turns a car's index into a model and a paint, and builds the low-poly mesh for that pair in a
 * near and a far form. Moving cars get both meshes on one renderer through Dress, while parked
 * cars are merged into a pair of builders through AddParked. Both go through MeshOf, which shares
 * one cached mesh per model, paint and form, so a returned mesh must not be altered for a single
 * car.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>The town's cars: saloons, hatchbacks, taxis, vans and pick-ups in everyday colours, each 4.4 m long on its origin, facing +Z.</summary>
public static class CityCars
{
    /// <summary>
    /// The order counts: ModelOf casts a number to this enum, and Build seeds its MeshBuilder from
    /// the same number.
    /// </summary>
    public enum Model { Saloon, Hatchback, Taxi, Van, Pickup }

    private static readonly string[] Paints = ["#D7263D", "#1B6AC9", "#F4F4F4", "#2B2B2E", "#8E9AA6", "#2E9E5B", "#F08A24", "#6F4E9E", "#B8B0A2", "#3E5870"];
    private static readonly Color Glass = Color.Hex("#2A3B4C"), Tyre = Color.Hex("#1C1C1E"), Head = Color.Hex("#FFF6D8"), Tail = Color.Hex("#E5484D");
    private static readonly Dictionary<(Model, int, bool), Mesh> Cache = new();
    /// <summary>Metres (at the middle quality) beyond which a traffic car is drawn as its few-box stand-in.</summary>
    public const float DetailDistance = 40f;

    /// <summary>
    /// Indices 0 to 4 give Saloon, Taxi, Pickup, Hatchback, Van, then repeat. The 5 must match the
    /// number of models, and the index must not be negative, as the remainder would be too.
    /// </summary>
    public static Model ModelOf(int index) => (Model)(index * 7 % 5);
    /// <summary>
    /// A step of 3 reaches all ten paints because 3 and 10 share no factor; with twelve paints it
    /// would reach only four. Index 4 gives 12 % 10 = 2.
    /// </summary>
    public static int PaintOf(int index) => index * 3 % Paints.Length;

    /// <summary>The looks of traffic car <paramref name="index"/> under its root: the full model near, its stand-in farther off.</summary>
    public static void Dress(GameObject car, int index)
    {
        var body = MeshRenderer.Create("Body", MeshOf(ModelOf(index), PaintOf(index)), car.transform);
        body.castShadow = true;
        body.lodMesh = MeshOf(ModelOf(index), PaintOf(index), far: true);
        body.lodDistance = DetailDistance;
    }

    /// <summary>The model in its paint; <paramref name="far"/> gives the stand-in of a few boxes with the same outline.</summary>
    public static Mesh MeshOf(Model model, int paint, bool far = false)
    {
        // The lock is held while building too, so threads asking for the same car wait and share
        // one mesh.
        lock (Cache)
        {
            if (!Cache.TryGetValue((model, paint, far), out var m))
            {
                // A taxi keeps its own yellow whatever the paint; for other models a paint outside
                // the array throws before anything is cached.
                var colour = Color.Hex(model == Model.Taxi ? "#F2C230" : Paints[paint]);
                Cache[(model, paint, far)] = m = Build(model, colour, far);
            }
            return m;
        }
    }

    /// <summary>Adds a parked car into merged meshes: the full model near, its stand-in far.</summary>
    public static void AddParked((MeshBuilder near, MeshBuilder far) into, Vector2 at, float yaw, int index)
    {
        // Yaw is in degrees, at.Y is the world Z, and the car stands at height 0. Both forms take
        // this same placement, so switching between them does not shift the car.
        var place = Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(at.X, 0, at.Y);
        into.near.AddMesh(MeshOf(ModelOf(index), PaintOf(index)), place, Color.white);
        into.far.AddMesh(MeshOf(ModelOf(index), PaintOf(index), far: true), place, Color.white);
    }

    /// <summary>The model; far off, its outline in a few boxes: no lamps, rounded tyres or sloping glass.</summary>
    private static Mesh Build(Model model, Color paint, bool far)
    {
        var b = new MeshBuilder(17 + (int)model, 0.02f);
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.55f, 4.3f), paint);
        switch (model)
        {
            case Model.Van:
                b.AddBox(new Vector3(0, 1.35f, -0.35f), new Vector3(1.78f, 1.25f, 3.5f), paint);
                if (far) { b.AddBox(new Vector3(0, 1.3f, 1.5f), new Vector3(1.7f, 0.7f, 0.3f), Glass); break; }
                b.AddWedge(Matrix4x4.CreateScale(1.7f, 0.9f, 0.7f) * Matrix4x4.CreateTranslation(0, 1.3f, 1.7f), Glass, 0.15f);
                b.AddBox(new Vector3(0, 1.45f, -2.1f), new Vector3(1.6f, 0.6f, 0.05f), Glass);
                break;
            case Model.Pickup:
                b.AddBox(new Vector3(0, 1.15f, 0.4f), new Vector3(1.7f, 0.65f, 1.7f), paint);
                // The glass is 0.02 m wider than the cab but shorter, so it shows as side windows,
                // 0.01 m proud on each side.
                b.AddBox(new Vector3(0, 1.2f, 0.4f), new Vector3(1.72f, 0.4f, 1.5f), Glass);
                if (far) break;
                foreach (float x in new[] { -0.86f, 0.86f }) b.AddBox(new Vector3(x, 0.95f, -1.3f), new Vector3(0.08f, 0.4f, 1.6f), paint.Scaled(0.9f));
                b.AddBox(new Vector3(0, 0.95f, -2.12f), new Vector3(1.7f, 0.4f, 0.08f), paint.Scaled(0.9f));
                break;
            case Model.Hatchback when !far:
                b.AddWedge(Matrix4x4.CreateScale(1.62f, 0.6f, 1.0f) * Matrix4x4.CreateTranslation(0, 1.07f, 0.75f), Glass, 0.3f);
                b.AddBox(new Vector3(0, 1.07f, -0.55f), new Vector3(1.62f, 0.6f, 1.6f), paint.Scaled(0.96f));
                b.AddBox(new Vector3(0, 1.07f, -0.55f), new Vector3(1.64f, 0.38f, 1.3f), Glass);
                break;
            default:
                if (far)
                {
                    b.AddBox(new Vector3(0, 1.05f, -0.3f), new Vector3(1.62f, 0.5f, 2.4f), Glass);
                    b.AddBox(new Vector3(0, 1.32f, -0.35f), new Vector3(1.5f, 0.06f, 1.3f), model == Model.Taxi ? Color.Hex("#1E1E1E") : paint.Scaled(0.95f));
                    break;
                }
                b.AddWedge(Matrix4x4.CreateScale(1.6f, 0.55f, 1.0f) * Matrix4x4.CreateTranslation(0, 1.05f, 0.75f), Glass, 0.3f);
                b.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(1.6f, 0.55f, 1.3f), paint.Scaled(0.95f));
                b.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(1.62f, 0.34f, 1.1f), Glass);
                // The half turn comes before the translation, so the rear glass slopes the
                // opposite way to the windscreen while staying at its own place.
                b.AddWedge(Matrix4x4.CreateScale(1.6f, 0.55f, 0.7f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 1.05f, -1.35f), Glass, 0.3f);
                if (model == Model.Taxi)
                {
                    b.AddBox(new Vector3(0, 1.42f, -0.35f), new Vector3(0.7f, 0.22f, 0.35f), Color.Hex("#1E1E1E"));
                    // The stripes span 0.90 to 0.92 m from the middle, lying just outside the
                    // body's side at 0.9 m.
                    foreach (float x in new[] { -0.91f, 0.91f }) b.AddBox(new Vector3(x, 0.6f, 0), new Vector3(0.02f, 0.16f, 3.6f), Color.Hex("#1E1E1E"));
                }
                break;
        }
        // Far models end here, before the lamps and round tyres. The blocks are 1.88 m wide,
        // matching the outer faces of the near tyres (0.82 + 0.12 = 0.94 m each side).
        if (far)
        {
            // One dark block per axle: the tyres showing under the body either side.
            foreach (float z in new[] { -1.35f, 1.35f }) b.AddBox(new Vector3(0, 0.33f, z), new Vector3(1.88f, 0.66f, 0.66f), Tyre);
            return b.ToMesh("City car far " + model);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // The body ends at 2.15 m and the lamps reach 2.18 m, so they stand out instead of
            // being buried in it.
            b.AddBox(new Vector3(side * 0.6f, 0.6f, 2.16f), new Vector3(0.35f, 0.14f, 0.04f), Head);
            b.AddBox(new Vector3(side * 0.65f, 0.65f, -2.16f), new Vector3(0.3f, 0.12f, 0.04f), Tail);
            foreach (float z in new[] { -1.35f, 1.35f })
                b.AddCylinder(Matrix4x4.CreateScale(0.66f, 0.24f, 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.82f, 0.33f, z), Tyre, 10);
        }
        return b.ToMesh("City car " + model);
    }
}
