using System.Numerics;

namespace Game.scenes.world;

/// <summary>A dirt track: its centre line, driven width and the steepest grade its profile may take.</summary>
public sealed class Track(string name, float width, float maxGrade, params Vector2[] controlPoints)
{
    public readonly string name = name;
    public readonly float width = width;
    public readonly float maxGrade = maxGrade;
    public readonly WorldPath path = new(controlPoints);
    /// <summary>Ground height of the centre line at each path point, filled in when the terrain is graded.</summary>
    public float[] profile = [];

    public float halfWidth => width * 0.5f;
}

/// <summary>A river: its centre line and water width; the water surface lies at the world's water level.</summary>
public sealed class River(string name, float width, params Vector2[] controlPoints)
{
    public readonly string name = name;
    public readonly float width = width;
    public readonly WorldPath path = new(controlPoints, 3f);
}

/// <summary>A flat yard (depot, camp, quarry floor) of <paramref name="radius"/> metres at the ground height of its centre.</summary>
public sealed class Yard(string name, Vector2 centre, float radius)
{
    public readonly string name = name;
    public readonly Vector2 centre = centre;
    public readonly float radius = radius;
    public float height;
}

/// <summary>An oval of mud where tyres lose grip; <paramref name="yawDegrees"/> turns its long axis from +Z.</summary>
public readonly record struct MudPatch(Vector2 centre, float radiusAlong, float radiusAcross, float yawDegrees)
{
    public bool Contains(Vector2 p)
    {
        var (along, across) = Local(p);
        return along * along / (radiusAlong * radiusAlong) + across * across / (radiusAcross * radiusAcross) <= 1f;
    }

    public (float along, float across) Local(Vector2 p)
    {
        float a = yawDegrees * MathF.PI / 180f;
        var d = p - centre;
        return (d.X * MathF.Sin(a) + d.Y * MathF.Cos(a), d.X * MathF.Cos(a) - d.Y * MathF.Sin(a));
    }
}

/// <summary>
/// A bridge where a track crosses a river: a deck of <see cref="length"/> by <see cref="width"/> metres centred on
/// <see cref="centre"/>, running along <see cref="direction"/>, its top at <see cref="deckHeight"/>.
/// </summary>
public readonly record struct Bridge(Track track, float along, Vector2 centre, Vector2 direction, float length, float width, float deckHeight)
{
    public bool Covers(Vector2 p)
    {
        var d = p - centre;
        float u = Vector2.Dot(d, direction), v = direction.X * d.Y - direction.Y * d.X;
        return MathF.Abs(u) <= length * 0.5f && MathF.Abs(v) <= width * 0.5f;
    }

    /// <summary>Yaw in degrees of the deck's long axis (0 = along +Z, 90 = along +X).</summary>
    public float yawDegrees => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
}
