using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Game.scenes.world;

/// <summary>Finds room in a yard for a building clear of the tracks that cross it, and gives buildings solid boxes.</summary>
public sealed class YardPlacement(IGroundHeight ground, TerrainSculptor sculptor, Transform solids)
{
    /// <summary>
    /// A place in a yard at roughly <paramref name="angle"/> degrees and <paramref name="distance"/> metres from its
    /// centre, turned to face the centre, swung round until a footprint of <paramref name="radius"/> is clear of tracks.
    /// </summary>
    public (Matrix4x4 frame, Vector3 position) Spot(Yard y, float angle, float distance, float radius)
    {
        for (int attempt = 0; attempt < 36; attempt++)
        {
            float a = (angle + (attempt % 2 == 0 ? 1 : -1) * (attempt + 1) / 2 * 10f) * MathF.PI / 180f;
            var p = y.centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * distance;
            if (!ClearOfTracks(p, radius)) continue;
            var pos = new Vector3(p.X, ground.HeightAt(p.X, p.Y) - 0.05f, p.Y);
            float yaw = MathF.Atan2(y.centre.X - p.X, y.centre.Y - p.Y);
            return (Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos), pos);
        }
        var fallback = new Vector3(y.centre.X, y.height, y.centre.Y + distance);
        return (Matrix4x4.CreateTranslation(fallback), fallback);
    }

    public bool ClearOfTracks(Vector2 p, float radius)
    {
        for (int k = 0; k < 9; k++)
        {
            var q = k == 0 ? p : p + new Vector2(MathF.Sin(k * MathF.PI / 4), MathF.Cos(k * MathF.PI / 4)) * radius;
            if (sculptor.trackEdge[sculptor.Index(q.X, q.Y)] < 3f) return false;
        }
        return true;
    }

    /// <summary>A solid box of <paramref name="size"/> standing on a spot's frame, offset by <paramref name="offset"/> in it.</summary>
    public void Solid(in Matrix4x4 frame, Vector3 size, Vector3 offset = default)
    {
        var go = new GameObject("Solid", solids);
        go.transform.position = Vector3.Transform(offset + new Vector3(0, size.Y / 2, 0), frame);
        go.transform.rotation = Quaternion.CreateFromRotationMatrix(frame);
        go.AddComponent<BoxCollider>(b => b.size = size);
    }
}
