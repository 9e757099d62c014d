using System.Numerics;

namespace Game.scenes.world;

/// <summary>
/// The surface zones of a world sorted into coarse squares of its ground, each square listing (in the plan's order)
/// the zones that may reach into it: every wheel asks every step which zone it stands in, and most zones lie far off.
/// </summary>
public sealed class ZoneIndex
{
    private const float Square = 32f;
    // Metres added to a zone's reach, so that rounding at its edge never leaves it out of a square it touches.
    private const float Slack = 1f;

    private readonly IReadOnlyList<SurfaceZone> _all;
    private readonly List<SurfaceZone>?[] _squares;
    private readonly Vector2 _origin;
    private readonly int _across, _down;

    /// <summary>Indexes <paramref name="zones"/> over the ground from <paramref name="origin"/> spanning <paramref name="size"/>.</summary>
    public ZoneIndex(IReadOnlyList<SurfaceZone> zones, Vector2 origin, Vector2 size)
    {
        _all = zones;
        _origin = origin;
        _across = Math.Max(1, (int)MathF.Ceiling(size.X / Square));
        _down = Math.Max(1, (int)MathF.Ceiling(size.Y / Square));
        _squares = new List<SurfaceZone>?[_across * _down];
        foreach (var zone in zones)
        {
            // No point of an oval or a rectangle lies farther from its centre than its corners.
            float reach = MathF.Sqrt(zone.radiusAlong * zone.radiusAlong + zone.radiusAcross * zone.radiusAcross) + Slack;
            int x0 = SquareX(zone.centre.X - reach), x1 = SquareX(zone.centre.X + reach);
            int z0 = SquareZ(zone.centre.Y - reach), z1 = SquareZ(zone.centre.Y + reach);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (_squares[z * _across + x] ??= new()).Add(zone);
        }
    }

    /// <summary>The first zone of the plan that holds <paramref name="p"/>, or none.</summary>
    public SurfaceZone? At(Vector2 p)
    {
        var local = (p - _origin) / Square;
        var near = local.X >= 0 && local.Y >= 0 && local.X < _across && local.Y < _down ? _squares[(int)local.Y * _across + (int)local.X] : _all;
        if (near == null) return null;
        foreach (var zone in near)
            if (zone.Contains(p)) return zone;
        return null;
    }

    private int SquareX(float x) => Math.Clamp((int)MathF.Floor((x - _origin.X) / Square), 0, _across - 1);
    private int SquareZ(float z) => Math.Clamp((int)MathF.Floor((z - _origin.Y) / Square), 0, _down - 1);
}
