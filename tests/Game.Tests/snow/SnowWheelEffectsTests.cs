/*
 * Drives a truck and trailer over a strip of one surface and checks the tracks and spray left by
 * SnowWheelEffects: none on asphalt, a number that fits the distance on snow, never more than the
 * quality level's budget, and fewer once their lifetime has passed. Drive runs the scene and
 * returns the effects component with the distance covered; each test varies the surface, quality,
 * duration or lifetime.
 */
using System.Numerics;
using Game.gameplay;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.Tests.snow;

/// <summary>Spray and tyre tracks follow the surface under the wheels, within the quality's budget, and fade.</summary>
public sealed class SnowWheelEffectsTests
{
    private static (SnowWheelEffects fx, float drove) Drive(SurfaceType surface, int quality, float seconds, float lifetime = 45f)
    {
        // The game is disposed when this method returns, so the tests read the counts from the
        // component after its host has shut down.
        using var f = new GameFixture();
        // The level is set before the effects are built, and the budget test expects their
        // capacity to match it.
        f.Host.Quality.SetQualityLevel(quality);
        var strip = new GameObject(f.Host, "Strip");
        // The strip runs from z = -50 to 2950, long enough for the 70-second drive.
        strip.AddComponent<BoxCollider>(c => { c.size = new Vector3(30f, 1f, 3000f); c.center = new Vector3(0, -0.5f, 1450f); });
        strip.AddComponent<Surface>(s => s.type = surface);
        var fx = SnowWheelEffects.Build();
        fx.trackLifetime = lifetime;
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), Vector3.Zero, 0f, host: f.Host);
        VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        f.Host.RunFor(1f);
        truck.StartEngine();
        truck.input = new VehicleInput(1f, 0, 0, false);
        f.Host.RunFor(seconds);
        return (fx, truck.transform.position.Z);
    }

    [Fact]
    public void Snow_takes_tracks_and_spray_and_asphalt_takes_none()
    {
        var (snow, drove) = Drive(SurfaceType.Snow, 1, 12f);
        // Too short a drive would make the range below meaningless. For 60 m at 1.2 m a segment,
        // one rut has 50 segments and four have 200; the range then accepts 150 less the slack,
        // that is from 125 to 225.
        Assert.True(drove > 40f);
        // Four ruts (truck and trailer, both sides), one segment per 1.2 m.
        Assert.InRange(snow.liveSegments, (int)(drove / SnowWheelEffects.SegmentLength * 2.5f), (int)(drove / SnowWheelEffects.SegmentLength * 4.5f));
        Assert.True(snow.spray!.particleCount > 0);
        var (road, _) = Drive(SurfaceType.Asphalt, 1, 12f);
        Assert.Equal(0, road.liveSegments);
        Assert.Equal(0, road.spray!.particleCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Tracks_never_outgrow_the_quality_budget(int quality)
    {
        // The lifetime is far longer than the 70-second drive, so no track fades and only the
        // budget limits the count.
        var (fx, _) = Drive(SurfaceType.Snow, quality, 70f, lifetime: 1000f);
        Assert.Equal(SnowWheelEffects.TrackBudget[quality], fx.capacity);
        Assert.InRange(fx.liveSegments, 1, fx.capacity);
        // Only the lowest quality is required to fill its budget in this time; for the other one,
        // staying within it is enough.
        if (quality == 0) Assert.Equal(fx.capacity, fx.liveSegments);
    }

    [Fact]
    public void Old_tracks_fade_from_the_snow()
    {
        // Both drives are alike except for the lifetime, so the first gives the full count to
        // compare with.
        var (kept, _) = Drive(SurfaceType.Snow, 2, 30f, lifetime: 1000f);
        // Five of thirty seconds is a sixth of the time, but the truck is faster at the end, so up
        // to a third of the segments may remain.
        var (faded, _) = Drive(SurfaceType.Snow, 2, 30f, lifetime: 5f);
        // Only the last five seconds of a thirty-second drive are still there (the fastest part of it).
        Assert.InRange(faded.liveSegments, 1, kept.liveSegments / 3);
    }
}
