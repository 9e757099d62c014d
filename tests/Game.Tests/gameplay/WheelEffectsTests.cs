/*
 * Drives a truck and trailer over a strip of one surface and counts what the wheels leave behind.
 * Drive builds the strip, the effects and the vehicle, runs the clock and returns the effects
 * object with the distance covered; the theories compare its particle counts and live mark
 * segments with the surface, the quality's budget and the mark lifetime. The last test skips Drive
 * and loads a real level, to see that the effects are wired into the game itself.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Platform.Vehicles.Models;

namespace Game.Tests.gameplay;

/// <summary>Dust, spray, splashes and tyre marks follow the surface under the wheels, within the quality's budget, and fade.</summary>
public sealed class WheelEffectsTests
{
    /// <summary>
    /// The fixture is disposed on return, so callers read the counts as they stood when the drive
    /// ended.
    /// </summary>
    private static (WheelEffects fx, float drove) Drive(SurfaceType surface, int quality, float seconds, float lifetime = 45f)
    {
        using var f = new GameFixture();
        f.Host.Quality.SetQualityLevel(quality);
        var strip = new GameObject(f.Host, "Strip");
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It reaches from z
        // -50 to 2950, which puts the start at z 0 clear of its edge.
        strip.AddComponent<BoxCollider>(c => { c.size = new Vector3(30f, 1f, 3000f); c.center = new Vector3(0, -0.5f, 1450f); });
        strip.AddComponent<Surface>(s => s.type = surface);
        var fx = WheelEffects.Build();
        fx.markLifetime = lifetime;
        var truck = VehicleKit.Truck(new VehicleData(), [new TrailerData()], Vector3.Zero, 0f, activeTrailer: 0, host: f.Host);
        // Lets the vehicle settle on its wheels before the engine starts.
        f.Host.RunFor(1f);
        truck.StartEngine();
        truck.input = new VehicleInput(1f, 0, 0, false);
        f.Host.RunFor(seconds);
        // The truck starts at z 0, so its final z is the distance driven.
        return (fx, truck.transform.position.Z);
    }

    private static int Particles(WheelEffects fx, string emitter) => emitter switch
    {
        "dust" => fx.dust!.particleCount,
        "mud" => fx.mud!.particleCount,
        "snow" => fx.snow!.particleCount,
        "splash" => fx.splash!.particleCount,
        _ => 0,
    };

    [Theory]
    [InlineData(SurfaceType.Dirt, "dust", true)]
    [InlineData(SurfaceType.Mud, "mud", true)]
    [InlineData(SurfaceType.Snow, "snow", true)]
    [InlineData(SurfaceType.DeepSnow, "snow", true)]
    [InlineData(SurfaceType.Water, "splash", false)]
    [InlineData(SurfaceType.Asphalt, "", false)]
    public void Each_surface_throws_its_own_particles_and_soft_ground_keeps_marks(SurfaceType surface, string emitter, bool marks)
    {
        var (fx, drove) = Drive(surface, 1, 10f);
        // A vehicle that hardly moved would make the counts below meaningless, so the distance is
        // checked first.
        Assert.True(drove > 8f, $"drove only {drove} m on {surface}");
        // Checks in both directions: the expected kind must have particles and the others must
        // have none. On asphalt no kind is expected, so all four must be at zero.
        foreach (var kind in new[] { "dust", "mud", "snow", "splash" })
            Assert.True((Particles(fx, kind) > 0) == (kind == emitter), $"{kind} on {surface}: {Particles(fx, kind)} particles");
        // After 24 m a rut has 20 segments and four ruts have 80; the accepted range is then about
        // 50 to 90, which leaves room for wheels that mark only part of the way.
        if (marks)
            // Four ruts (truck and trailer, both sides), one segment per 1.2 m.
            Assert.InRange(fx.liveSegments, (int)(drove / WheelEffects.SegmentLength * 2.5f), (int)(drove / WheelEffects.SegmentLength * 4.5f));
        else Assert.Equal(0, fx.liveSegments);
        Assert.True(fx.exhaust!.particleCount > 0, "no exhaust while pulling");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Marks_and_particles_never_outgrow_the_quality_budget(int quality)
    {
        // The lifetime is far longer than the drive, so no mark fades and only the budget can
        // limit their number.
        var (fx, _) = Drive(SurfaceType.Mud, quality, 60f, lifetime: 1000f);
        Assert.Equal(WheelEffects.MarkBudget[quality], fx.capacity);
        Assert.InRange(fx.liveSegments, 0, fx.capacity);
        Assert.True(fx.mud!.particleCount <= fx.mud.maxParticles);
        // The lowest quality has no particles at all; counts are not negative, so a sum of zero
        // means both are zero. At the other qualities the minute's drive must fill the mark budget
        // exactly.
        if (quality == 0) Assert.Equal(0, fx.mud.particleCount + fx.exhaust!.particleCount);
        else Assert.Equal(fx.capacity, fx.liveSegments);
    }

    [Fact]
    public void Old_marks_fade_from_the_ground()
    {
        // Both drives are the same but for the lifetime, so the difference in segments is due to
        // fading alone. With 300 kept, the faded run may have 1 to 100.
        var (kept, _) = Drive(SurfaceType.Snow, 2, 30f, lifetime: 1000f);
        var (faded, _) = Drive(SurfaceType.Snow, 2, 30f, lifetime: 5f);
        // Only the last five seconds of a thirty-second drive are still there (the fastest part of it).
        Assert.InRange(faded.liveSegments, 1, kept.liveSegments / 3);
    }

    /// <summary>The level a player starts carries the effects, its truck the lamps and exhaust they use, all capped.</summary>
    [Fact]
    public void The_shipped_level_carries_the_wheel_effects_within_budget()
    {
        using var f = new GameFixture();
        f.Host.Quality.SetQualityLevel(1);
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = GameMode.offroad;
        GameManager.Instance.CurrentLevel = 1;
        // The environment scene is registered here, which GameplayFixture leaves out, so the level
        // stands on its real world.
        f.Host.Scenes.Register(Worlds.Offroad, WorldScene.Builder("offroad"));
        f.Host.Scenes.Register(scenes.GamePlayScene.Name, scenes.GamePlayScene.Build);
        f.Host.Scenes.LoadScene(scenes.GamePlayScene.Name);
        Assert.True(f.Host.RunUntil(() => HVN_GameController.instance?.player != null, 10));
        var gc = HVN_GameController.instance!;
        // Closes the objective screen as a player would, before driving off.
        gc.Game_Elements.objScreenOk!.onClick.Invoke();
        var truck = gc.playerVehicleController!;
        Assert.NotNull(truck.GetComponent<VehicleLamps>());
        Assert.NotNull(truck.transform.Find("Model")?.Find("Exhaust"));
        // Single fails on none as well as on two or more, so a level that built the effects twice
        // would be caught.
        var fx = Assert.Single(f.Host.Scenes.FindObjectsOfType<WheelEffects>(false));
        Assert.Equal(WheelEffects.MarkBudget[1], fx.capacity);
        truck.input = new VehicleInput(0.8f, 0, 0, false);
        f.Host.RunFor(8);
        Assert.True(fx.exhaust!.particleCount > 0);
        foreach (var ps in new[] { fx.dust!, fx.mud!, fx.snow!, fx.splash!, fx.exhaust })
            Assert.InRange(ps.particleCount, 0, ps.maxParticles);
    }
}
