using System.Numerics;

namespace Game.scenes.world;

/// <summary>A frozen lake: an oval of flat ice at <see cref="iceLevel"/>, its long axis along +Z.</summary>
public sealed class Lake(string name, Vector2 centre, float radiusX, float radiusZ, float iceLevel)
{
    public readonly string name = name;
    public readonly Vector2 centre = centre;
    public readonly float radiusX = radiusX, radiusZ = radiusZ;
    public readonly float iceLevel = iceLevel;

    /// <summary>How far inside the shore a point lies, in shares of the radius (1 at the centre, 0 on the shore, negative outside).</summary>
    public float Inside(Vector2 p)
    {
        var d = p - centre;
        return 1f - MathF.Sqrt(d.X * d.X / (radiusX * radiusX) + d.Y * d.Y / (radiusZ * radiusZ));
    }

    public bool Contains(Vector2 p) => Inside(p) >= 0f;
}

/// <summary>
/// A road tunnel through a ridge: the stretch of <see cref="track"/> from <see cref="from"/> to <see cref="to"/>
/// metres along it runs under a rock cover, lit inside, with a tunnel point across the road at each portal.
/// </summary>
public sealed class Tunnel(string name, Track track, float from, float to)
{
    public readonly string name = name;
    public readonly Track track = track;
    public readonly float from = from, to = to;
    public const float Height = 6.5f;

    public bool Covers(float along) => along >= from && along <= to;
}
