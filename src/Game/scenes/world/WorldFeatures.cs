using System.Numerics;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// A road or track: its centre line, driven width, the steepest grade its profile may take, and what the tyres feel.
/// A street also has lanes, markings and pavements.
/// </summary>
public sealed class Track(string name, float width, float maxGrade, SurfaceType surface, params Vector2[] controlPoints)
{
    public readonly string name = name;
    public readonly float width = width;
    public readonly float maxGrade = maxGrade;
    public readonly SurfaceType surface = surface;
    public readonly WorldPath path = new(controlPoints);
    public bool isStreet;
    /// <summary>A mountain road cleared by a plough: packed snow between snow banks, guard rails above drops.</summary>
    public bool isPloughed;
    public int lanes;
    public float laneWidth, pavement;
    public string markings = "";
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
    public float valleyFloor, valleyWidth, depth, bankSlope, surfaceOffset;
}

/// <summary>A round lake or pond with its own water surface, frozen or open.</summary>
public sealed record Lake(string name, Vector2 centre, float radius, float depth, float level, float bankSlope, bool frozen)
{
    /// <summary>How far from the centre the banks rise back to the surface: a frozen lake's ice reaches that far.</summary>
    public float shore => radius - 3f + depth / MathF.Max(bankSlope, 0.01f);
}

/// <summary>A flat area (a yard, a district) of <paramref name="radius"/> metres at the ground height of its centre.</summary>
public sealed class Yard(string name, Vector2 centre, float radius)
{
    public readonly string name = name;
    public readonly Vector2 centre = centre;
    public readonly float radius = radius;
    public string kind = "";
    public SurfaceType surface = SurfaceType.Dirt;
    public AreaRecord record = new();
    public float height;
}

/// <summary>A stepped pit (a quarry) sunk below the land around it.</summary>
public readonly record struct Pit(Vector2 centre, float radius, float depth, int steps);

/// <summary>A levelled disc where roads meet; a roundabout has a kerbed island of <see cref="island"/> metres radius.</summary>
public sealed record Junction(string name, string kind, Vector2 centre, float radius, float island, SurfaceType surface)
{
    public float height;
    /// <summary>A square of sides 2 × radius along x and z instead of a disc.</summary>
    public bool square { get; init; }
    /// <summary>Metres from the centre where traffic lanes end and the stop line lies.</summary>
    public float stopLine { get; init; }
    public float apron { get; init; }

    /// <summary>Whether a point lies on the junction (grown by <paramref name="margin"/>).</summary>
    public bool Contains(Vector2 p, float margin = 0f)
    {
        var d = p - centre;
        return square ? MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) < radius + margin : d.Length() < radius + margin;
    }
}

/// <summary>A town block of one kind between its streets.</summary>
public sealed record District(string kind, string name, Vector2 lo, Vector2 hi, int seed)
{
    public Vector2 centre => (lo + hi) * 0.5f;
    public Vector2 size => hi - lo;
}

/// <summary>A paved yard whose drive crosses the pavement at <see cref="gate"/>.</summary>
public sealed record StreetYard(string name, Vector2 lo, Vector2 hi, Vector2 gate)
{
    public Vector2 centre => (lo + hi) * 0.5f;
    public Vector2 size => hi - lo;
    public bool Contains(Vector2 p, float margin = 0f) => p.X > lo.X - margin && p.X < hi.X + margin && p.Y > lo.Y - margin && p.Y < hi.Y + margin;
}

/// <summary>A covered stretch of a road from <see cref="from"/> to <see cref="to"/> metres along it.</summary>
public sealed record Tunnel(string name, Track track, float from, float to, float height, bool lit);

/// <summary>
/// An oval (or rectangle) of ground where the tyres feel <see cref="surface"/>: mud, ice, deep snow, a field.
/// <paramref name="yawDegrees"/> turns its long axis from +Z.
/// </summary>
public readonly record struct SurfaceZone(string kind, SurfaceType surface, Vector2 centre, float radiusAlong, float radiusAcross, float yawDegrees, bool rect = false)
{
    public bool Contains(Vector2 p)
    {
        var (along, across) = Local(p);
        if (rect) return MathF.Abs(along) <= radiusAlong && MathF.Abs(across) <= radiusAcross;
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
    /// <summary>Metres of solid ramp from the ground up to each end of the deck (0: the ground is graded up to it instead).</summary>
    public float ramps { get; init; }

    public bool Covers(Vector2 p) => Covers(p, length * 0.5f);

    private bool Covers(Vector2 p, float halfLength)
    {
        var d = p - centre;
        float u = Vector2.Dot(d, direction), v = direction.X * d.Y - direction.Y * d.X;
        return MathF.Abs(u) <= halfLength && MathF.Abs(v) <= width * 0.5f;
    }

    /// <summary>
    /// Height of the road at <paramref name="s"/> metres along its track over ground of height <paramref name="ground"/>:
    /// the deck, or on a ramp eased from the ground to the deck (level at both ends, so its ends drive smoothly).
    /// </summary>
    public float TopAt(float s, float ground)
    {
        float off = MathF.Abs(s - along) - length * 0.5f;
        if (off <= 0f) return deckHeight;
        if (ramps <= 0f || off >= ramps) return ground;
        float t = 1f - off / ramps;
        return ground + (deckHeight - ground) * t * t * (3f - 2f * t);
    }

    /// <summary>The top of the ramps at a point beside the deck, or null off them.</summary>
    public float? RampTopAt(Vector2 p, float ground)
    {
        if (ramps <= 0f || !Covers(p, length * 0.5f + ramps)) return null;
        return TopAt(along + Vector2.Dot(p - centre, direction), ground);
    }

    /// <summary>Yaw in degrees of the deck's long axis (0 = along +Z, 90 = along +X).</summary>
    public float yawDegrees => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
}
