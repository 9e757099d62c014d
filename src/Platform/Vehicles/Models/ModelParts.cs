using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Vehicles.Models;

/// <summary>
/// The meshes one body is built into: the painted panels (drawn white and tinted by the paint, so a new colour
/// needs no new mesh), everything unpainted, and three lamp groups the lamps switch. One draw each.
/// </summary>
public sealed class ModelParts
{
    public readonly MeshBuilder paint;
    public readonly MeshBuilder plain;
    public readonly MeshBuilder head;
    public readonly MeshBuilder tail;
    public readonly MeshBuilder reverse;
    /// <summary>Top of the exhaust stack, where the smoke leaves; none for a trailer.</summary>
    public Vector3? exhaust;

    public ModelParts(int seed)
    {
        paint = new MeshBuilder(seed, 0.012f);
        plain = new MeshBuilder(seed + 1, 0.02f);
        head = new MeshBuilder(seed + 2, 0f);
        tail = new MeshBuilder(seed + 3, 0f);
        reverse = new MeshBuilder(seed + 4, 0f);
    }

    /// <summary>The finished meshes, shared by every copy of the same shape.</summary>
    public sealed record Meshes(Mesh paint, Mesh plain, Mesh? head, Mesh? tail, Mesh? reverse, Vector3? exhaust);

    public Meshes Finish(string name) => new(paint.ToMesh(name + " Paint"), plain.ToMesh(name + " Chassis"),
        Optional(head, name + " Head Lamps"), Optional(tail, name + " Tail Lamps"), Optional(reverse, name + " Reverse Lamps"), exhaust);

    private static Mesh? Optional(MeshBuilder b, string name) => b.vertexCount > 0 ? b.ToMesh(name) : null;

    /// <summary>Hangs the meshes under <paramref name="model"/>; returns the painted renderer, tinted <paramref name="color"/>.</summary>
    public static MeshRenderer Hang(Meshes m, Transform model, Color color, VehicleLamps? lamps)
    {
        var body = MeshRenderer.Create("Body", m.paint, model, color);
        body.castShadow = true;
        MeshRenderer.Create("Chassis", m.plain, model).castShadow = true;
        Lamp(m.head, "Head Lamps", model, lamps, LampKind.Head);
        Lamp(m.tail, "Tail Lamps", model, lamps, LampKind.Tail);
        Lamp(m.reverse, "Reverse Lamps", model, lamps, LampKind.Reverse);
        if (m.exhaust is { } e) new GameObject("Exhaust", model).transform.localPosition = e;
        return body;
    }

    private static void Lamp(Mesh? mesh, string name, Transform model, VehicleLamps? lamps, LampKind kind)
    {
        if (mesh == null) return;
        var r = MeshRenderer.Create(name, mesh, model);
        if (lamps != null) lamps.Add(kind, r);
        else VehicleLamps.ShowOff(kind, r);
    }

    // Shapes the bodies share ---------------------------------------------------------------

    /// <summary>A cylinder lying along X (axles, tanks seen from the side are along Z: use <see cref="AlongZ"/>).</summary>
    public static Matrix4x4 AlongX(float diameter, float length, Vector3 at) =>
        Matrix4x4.CreateScale(diameter, length, diameter) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(at);

    public static Matrix4x4 AlongZ(float diameter, float length, Vector3 at) =>
        Matrix4x4.CreateScale(diameter, length, diameter) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at);

    public static Matrix4x4 Upright(float diameter, float height, Vector3 at) =>
        Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateTranslation(at);

    public static readonly float[] Sides = [-1f, 1f];
}
