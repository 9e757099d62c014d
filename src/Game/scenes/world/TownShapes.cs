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

    /// <summary>A box turned so its depth runs along <paramref name="along"/>, centred at <paramref name="y"/>.</summary>
    public static void Box(MeshBuilder b, Vector2 centre, Vector2 along, Vector3 size, float y, Color color)
    {
        float yaw = MathF.Atan2(along.X, along.Y);
        b.AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre.X, y, centre.Y), color);
    }
}
