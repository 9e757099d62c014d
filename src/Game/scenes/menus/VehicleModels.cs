using System.Numerics;
using Game.menus;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.menus;

/// <summary>
/// Low-poly trucks and trailers built from their catalogue models. The painted body is a mesh of its own ("Body"),
/// drawn in white and tinted by its paint, so that a colour change needs no new mesh. The origin is on the ground
/// under the middle of the vehicle; +Z is forward.
/// </summary>
public static class VehicleModels
{
    private static readonly Color White = Color.white;
    private static readonly Color Glass = Color.Hex("#24333F");
    private static readonly Color Tyre = Color.Hex("#1C1C1E");
    private static readonly Color Rim = Color.Hex("#9098A0");
    private static readonly Color HeadLight = Color.Hex("#FFF6C8");
    private static readonly Color TailLight = Color.Hex("#FF3B30");

    private static Mesh? _wheel;
    private static Mesh Wheel => _wheel ??= BuildWheel();

    public static GameObject Truck(TruckModel m, Transform parent, string name, Material paint)
    {
        var root = new GameObject(name, parent);
        var chassis = Color.Hex(m.chassisColor);
        var trim = Color.Hex(m.trimColor);
        float w = m.width, r = m.wheelRadius;
        float frontAxle = m.wheelBase * 0.5f, rearAxle = -m.wheelBase * 0.5f;
        bool cabover = m.style == "cabover";
        float cabLength = cabover ? 2.3f : 2.1f;
        float noseLength = cabover ? 0f : 1.7f;
        float front = m.length * 0.5f;
        float cabFront = front - noseLength;
        float cabZ = cabFront - cabLength * 0.5f;
        float floorY = r + 0.45f;

        var frame = new MeshBuilder(41, 0.02f);
        frame.AddBox(new Vector3(0, r + 0.2f, -0.3f), new Vector3(w * 0.42f, 0.35f, m.length - 0.4f), chassis);
        frame.AddBox(new Vector3(0, r * 0.8f, front - 0.05f), new Vector3(w, 0.42f, 0.3f), chassis);                    // bumper
        // Fills the gap between bumper and body: under the cab face, or under the bonnet's nose.
        frame.AddBox(new Vector3(0, (r * 0.8f + floorY) * 0.5f + 0.1f, cabover ? front - 0.15f : front - 0.3f), new Vector3(w * (cabover ? 0.9f : 0.78f), floorY - r * 0.8f, 0.3f), chassis);
        frame.AddBox(new Vector3(0, r + 0.5f, rearAxle + 0.2f), new Vector3(w * 0.55f, 0.12f, 1.4f), trim);           // fifth wheel
        foreach (float x in new[] { -1f, 1f })
        {
            frame.AddBox(new Vector3(x * w * 0.36f, r + 0.2f, cabZ - cabLength * 0.5f - 0.8f), new Vector3(0.5f, 0.55f, 1.2f), trim); // tanks
            frame.AddBox(new Vector3(x * w * 0.36f, r * 0.85f, front + 0.11f), new Vector3(0.42f, 0.16f, 0.04f), HeadLight);
            frame.AddBox(new Vector3(x * w * 0.42f, r + 0.15f, -m.length * 0.5f + 0.15f), new Vector3(0.3f, 0.18f, 0.06f), TailLight);
            // Mud guards over the rear wheels.
            frame.AddBox(new Vector3(x * (w * 0.5f - 0.25f), r * 2.05f, rearAxle), new Vector3(0.6f, 0.08f, m.rearAxles > 1 ? 2.9f : 1.5f), chassis);
        }
        for (int s = 0; s < m.stacks; s++)
        {
            float x = (m.stacks == 1 ? 1 : (s == 0 ? -1 : 1)) * (w * 0.5f - 0.15f);
            frame.AddCylinder(Matrix4x4.CreateScale(0.2f, m.cabHeight * 0.75f, 0.2f) * Matrix4x4.CreateTranslation(x, floorY + m.cabHeight * 0.45f, cabZ - cabLength * 0.5f - 0.15f), trim, 8);
        }
        // Windows and grille on the cab face.
        float cabTop = floorY + m.cabHeight - r - 0.45f;
        frame.AddBox(new Vector3(0, floorY + (cabTop - floorY) * 0.72f, cabFront + 0.02f), new Vector3(w * 0.84f, (cabTop - floorY) * 0.34f, 0.06f), Glass);
        foreach (float x in new[] { -1f, 1f })
            frame.AddBox(new Vector3(x * (w * 0.5f + 0.01f), floorY + (cabTop - floorY) * 0.72f, cabZ + cabLength * 0.2f), new Vector3(0.04f, (cabTop - floorY) * 0.3f, cabLength * 0.45f), Glass);
        if (cabover) frame.AddBox(new Vector3(0, floorY + 0.45f, cabFront + 0.03f), new Vector3(w * 0.7f, 0.55f, 0.06f), trim);
        else frame.AddBox(new Vector3(0, floorY + 0.45f, front - 0.12f), new Vector3(w * 0.62f, 0.8f, 0.08f), trim);
        foreach (float x in new[] { -1f, 1f })
            frame.AddBox(new Vector3(x * (w * 0.5f + 0.12f), floorY + (cabTop - floorY) * 0.75f, cabFront - 0.1f), new Vector3(0.08f, 0.45f, 0.2f), chassis); // mirrors
        Renderer(root, "Chassis", frame.ToMesh(name + " Chassis"), White).castShadow = true;

        var body = new MeshBuilder(42, 0.015f);
        body.AddBox(new Vector3(0, (floorY + cabTop) * 0.5f, cabZ), new Vector3(w, cabTop - floorY, cabLength), White);
        if (!cabover)
            body.AddBox(new Vector3(0, floorY + 0.55f, front - noseLength * 0.5f), new Vector3(w * 0.8f, 1.1f, noseLength), White);
        if (m.sleeper)
            body.AddBox(new Vector3(0, cabTop + 0.3f, cabZ - 0.15f), new Vector3(w * 0.96f, 0.6f, cabLength * 0.8f), White.Scaled(0.92f));
        body.AddBox(new Vector3(0, floorY + 0.05f, cabZ), new Vector3(w * 1.02f, 0.12f, cabLength * 1.02f), White.Scaled(0.85f));
        var paintRenderer = Renderer(root, "Body", body.ToMesh(name + " Body"), paint.color);
        paintRenderer.castShadow = true;
        paintRenderer.gameObject.AddComponent<BodyPaint>(p => p.material = paint);

        AddWheels(root, r, w, frontAxle, 1);
        if (m.rearAxles <= 1) AddWheels(root, r, w, rearAxle, 1);
        else for (int a = 0; a < m.rearAxles; a++) AddWheels(root, r, w, rearAxle + (a - (m.rearAxles - 1) * 0.5f) * 1.35f, 2);
        return root;
    }

    public static GameObject Trailer(TrailerModel m, Transform parent, string name, Material paint)
    {
        var root = new GameObject(name, parent);
        float w = m.width, half = m.length * 0.5f, r = 0.48f, deck = 1.35f;
        var frameColor = Color.Hex(m.frameColor);
        var cargo = Color.Hex(m.cargoColor);
        var frame = new MeshBuilder(51, 0.02f);
        frame.AddBox(new Vector3(0, deck - 0.45f, 0), new Vector3(w * 0.4f, 0.3f, m.length - 0.6f), frameColor);
        frame.AddBox(new Vector3(0, deck - 0.7f, half - 2.2f), new Vector3(0.2f, 0.9f, 0.2f), frameColor); // landing legs
        foreach (float x in new[] { -1f, 1f })
        {
            frame.AddBox(new Vector3(x * w * 0.42f, deck - 0.5f, -half + 0.06f), new Vector3(0.3f, 0.18f, 0.06f), TailLight);
            frame.AddBox(new Vector3(x * (w * 0.5f - 0.2f), deck - 1.0f, half - 2.2f), new Vector3(0.12f, 0.9f, 0.12f), frameColor);
        }
        var body = new MeshBuilder(52, 0.015f);
        switch (m.style)
        {
            case "tanker":
                body.AddBox(new Vector3(0, deck - 0.1f, 0), new Vector3(w * 0.9f, 0.2f, m.length * 0.96f), White.Scaled(0.8f));
                body.AddCylinder(Matrix4x4.CreateScale(w * 0.95f, m.length * 0.9f, 2.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, deck + 1.1f, 0), White, 14);
                for (int i = -1; i <= 1; i++)
                    frame.AddCylinder(Matrix4x4.CreateScale(0.7f, 0.25f, 0.7f) * Matrix4x4.CreateTranslation(0, deck + 2.25f, i * m.length * 0.28f), cargo, 10);
                frame.AddBox(new Vector3(0, deck + 1.1f, 0), new Vector3(w * 0.99f, 0.25f, m.length * 0.6f), cargo);
                break;
            case "container":
                body.AddBox(new Vector3(0, deck - 0.1f, 0), new Vector3(w, 0.2f, m.length), White.Scaled(0.75f));
                body.AddBox(new Vector3(0, deck + 1.3f, 0), new Vector3(w, 2.6f, m.length * 0.97f), White);
                for (int i = 0; i < 9; i++)
                    frame.AddBox(new Vector3(0, deck + 1.3f, -m.length * 0.45f + i * m.length * 0.1125f), new Vector3(w + 0.04f, 2.5f, 0.08f), cargo);
                break;
            case "logs":
                body.AddBox(new Vector3(0, deck - 0.1f, 0), new Vector3(w, 0.2f, m.length), White);
                for (int i = 0; i < 4; i++)
                    foreach (float x in new[] { -1f, 1f })
                        body.AddBox(new Vector3(x * (w * 0.5f - 0.08f), deck + 0.8f, -half + 1f + i * (m.length - 2f) / 3f), new Vector3(0.16f, 1.6f, 0.16f), White);
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        float x = (i - (3 - row) * 0.5f) * 0.6f;
                        frame.AddCylinder(Matrix4x4.CreateScale(0.58f, m.length - 0.6f, 0.58f) * Matrix4x4.CreateRotationX(MathF.PI / 2)
                            * Matrix4x4.CreateTranslation(x, deck + 0.3f + row * 0.5f, 0), cargo.Scaled(1f + row * 0.06f), 8);
                    }
                break;
            default:
                body.AddBox(new Vector3(0, deck - 0.1f, 0), new Vector3(w, 0.22f, m.length), White);
                body.AddBox(new Vector3(0, deck + 0.5f, half - 0.1f), new Vector3(w, 1.0f, 0.15f), White.Scaled(0.9f));
                for (int i = 0; i < 4; i++)
                {
                    float z = half - 1.6f - i * 2.2f;
                    frame.AddBox(new Vector3(-0.55f, deck + 0.55f, z), new Vector3(1.0f, 1.0f, 1.8f), cargo.Scaled(1f + (i % 2) * 0.08f));
                    frame.AddBox(new Vector3(0.55f, deck + 0.45f, z - 0.3f), new Vector3(1.0f, 0.8f, 1.3f), cargo.Scaled(0.9f));
                }
                break;
        }
        Renderer(root, "Frame", frame.ToMesh(name + " Frame"), White).castShadow = true;
        var paintRenderer = Renderer(root, "Body", body.ToMesh(name + " Body"), paint.color);
        paintRenderer.castShadow = true;
        paintRenderer.gameObject.AddComponent<BodyPaint>(p => p.material = paint);
        for (int a = 0; a < m.axles; a++) AddWheels(root, r, w, -half + 1.8f + a * 1.3f, 2);
        return root;
    }

    private static MeshRenderer Renderer(GameObject root, string name, Mesh mesh, Color tint) => MeshRenderer.Create(name, mesh, root.transform, tint);

    private static void AddWheels(GameObject root, float radius, float width, float z, int perSide)
    {
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < perSide; i++)
            {
                var wheel = MeshRenderer.Create("Wheel", Wheel, root.transform);
                wheel.transform.localPosition = new Vector3(side * (width * 0.5f - 0.3f - i * 0.5f), radius, z);
                wheel.transform.localScale = new Vector3(1, radius / 0.55f, radius / 0.55f);
            }
    }

    private static Mesh BuildWheel()
    {
        var b = new MeshBuilder(33, 0.02f);
        b.AddCylinder(Matrix4x4.CreateScale(1.1f, 0.45f, 1.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Tyre, 14);
        b.AddCylinder(Matrix4x4.CreateScale(0.62f, 0.5f, 0.62f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Rim, 10);
        b.AddCylinder(Matrix4x4.CreateScale(0.2f, 0.54f, 0.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.Hex("#C8CDD2"), 6);
        return b.ToMesh("Wheel");
    }
}
