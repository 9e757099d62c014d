using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// What the ground of the loaded environment is like at a point: the height a vehicle or an object stands at
/// (bridge decks included) and the surface under it. The environment scene registers one as a host service.
/// </summary>
public interface IGroundHeight
{
    float HeightAt(float x, float z);
    SurfaceType SurfaceAt(float x, float z);
    /// <summary>The level of open water over the ground at a point (a river, an unfrozen lake), or none where it is dry.</summary>
    float? WaterSurfaceAt(float x, float z) => null;
}
