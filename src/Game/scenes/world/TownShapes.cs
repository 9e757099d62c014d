using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>Flat pieces and turned boxes standing on a town's level ground, the shapes its builders draw with.</summary>
public static class TownShapes
{
    public static Quaternion Yaw(Vector2 dir) => Transform.Euler(0, MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg, 0);

    /// <summary>A thin flat piece whose top lies at <paramref name="top"/>: <paramref name="size"/> is across by along.</summary>
    public static void Flat(MeshBuilder b, Vector2 centre, Vector2 along, Vector2 size, float top, Color color)
    {
        const float thick = 0.02f;
        Box(b, centre, along, new Vector3(size.X, thick, size.Y), top - thick * 0.5f, color);
    }

    public static void Slab(MeshBuilder b, Vector2 centre, Vector2 along, Vector2 size, float height, Color color) =>
        Box(b, centre, along, new Vector3(size.X, height, size.Y), height * 0.5f, color);

    /// <summary>
    /// An upright face (a window, a lit pane) whose front lies at <paramref name="face"/>, looking along
    /// <paramref name="normal"/>: <paramref name="size"/> is across by up, centred at <paramref name="y"/>. Seen only
    /// from the front, so one quad serves where a thin box would send six.
    /// </summary>
    public static void Pane(MeshBuilder b, Vector2 face, Vector2 normal, Vector2 size, float y, Color color)
    {
        var n = new Vector3(normal.X, 0, normal.Y);
        var across = Vector3.Cross(Vector3.UnitY, n) * (size.X * 0.5f);
        var up = new Vector3(0, size.Y * 0.5f, 0);
        var c = new Vector3(face.X, y, face.Y);
        b.AddQuad(c - across - up, c + across - up, c + across + up, c - across + up, color);
    }

    /// <summary>A box turned so its depth runs along <paramref name="along"/>, centred at <paramref name="y"/>.</summary>
    public static void Box(MeshBuilder b, Vector2 centre, Vector2 along, Vector3 size, float y, Color color)
    {
        float yaw = MathF.Atan2(along.X, along.Y);
        b.AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre.X, y, centre.Y), color);
    }
}
