/*
 * Tests the weather that WeatherRig.Build sets up, as seen through the EnvironmentChanger it
 * returns: which particles and sounds run for a game mode and selection, and how tunnel points
 * switch them. SnowyRoad builds the common scene of a road, the rig, a truck and a camera, and
 * TunnelPoint adds triggers to it. The tunnel test moves the truck through those triggers by hand
 * and records each change of the snow.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.Tests.snow;

/// <summary>The weather rig of a level: snow around the camera, its sound, and the tunnel points the truck drives through.</summary>
public sealed class SnowWeatherTests
{
    /// <summary>
    /// The fixture is returned still running, so the caller has to dispose it. A chase camera is
    /// handed to the rig only by the tunnel test, which watches its height.
    /// </summary>
    private static (GameFixture f, EnvironmentChanger env, VehicleController truck) SnowyRoad(bool blowing = false, GameMode mode = GameMode.offroadSnow, VehicleCamera? chase = null)
    {
        var f = new GameFixture();
        GameManager.Instance.currentGameMode = mode;
        var ground = new GameObject(f.Host, "Road");
        // The road reaches from z = -50 to 350, past the 170 m of the tunnel test, with its top at
        // y = 0.
        ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(40f, 1f, 400f); c.center = new Vector3(0, -0.5f, 150f); });
        var env = WeatherRig.Build(null, e => { e.randomEnvSelection = 0; e.blowingSnow = blowing; }, chase);
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), Vector3.Zero, 0f, host: f.Host);
        new GameObject(f.Host, "Camera").AddComponent<Camera>();
        f.Host.RunFor(0.5f);
        return (f, env, truck);
    }

    /// <summary>
    /// A trigger across the road, from the ground up to 6 m and 1 m thick along z. It carries the
    /// name EnvironmentChanger defines for tunnel points.
    /// </summary>
    private static void TunnelPoint(GameFixture f, float z) =>
        new GameObject(f.Host, EnvironmentChanger.TunnelPointName).AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true; b.size = new Vector3(12f, 6f, 1f);
            b.transform.position = new Vector3(0, 3f, z);
        });

    [Fact]
    public void Snow_falls_around_the_camera_with_its_sound_and_drifts_only_when_the_level_asks()
    {
        // Each setting gets its own game, so the second pass starts with fresh particles.
        foreach (bool blowing in new[] { false, true })
        {
            var (f, env, _) = SnowyRoad(blowing);
            using (f)
            {
                Assert.True(env.isSnowEnable);
                Assert.True(env.SnowParticles!.isPlaying);
                Assert.True(env.snowSfx!.isPlaying && env.snowSfx.loop);
                Assert.Equal(blowing, env.BlowingSnowParticles!.isPlaying);
                Assert.False(env.RainParticles!.isPlaying);
                f.Host.RunFor(2f);
                var cam = Camera.main!.transform.position;
                Assert.True(env.SnowParticles.particleCount > 0);
                // Only the horizontal distance counts, so the emitter may hang at any height above
                // the camera.
                Assert.True(Vector2.Distance(new(env.SnowParticles.transform.position.X, env.SnowParticles.transform.position.Z), new(cam.X, cam.Z)) < 15f,
                    "the snow falls where the camera looks, not over the world");
            }
        }
    }

    /// <summary>
    /// The truck drives through three tunnel points: the snow stops, falls again, stops; the wind blows on; the chase
    /// camera comes down under the roof between a tunnel's points and goes back up outside.
    /// </summary>
    [Fact]
    public void Driving_through_three_tunnel_points_stops_resumes_and_stops_the_snow()
    {
        var chase = new VehicleCamera { height = 8f, distance = 21f };
        var (f, env, truck) = SnowyRoad(blowing: true, chase: chase);
        using (f)
        {
            foreach (float z in new[] { 40f, 90f, 140f }) TunnelPoint(f, z);
            var states = new List<(bool snow, bool drift, float cameraHeight)>();
            // Snow is falling at the start, so the first recorded entry is the first stop.
            bool was = true;
            // Steps of 0.5 m are shorter than the 1 m trigger is thick, so the truck cannot skip a
            // point between two frames.
            for (float z = 0; z < 170f; z += 0.5f)
            {
                truck.transform.position = new Vector3(0, 1.2f, z);
                f.Host.RunFrames(1);
                // Records only when the snow's emission flips, together with the drift and the
                // camera height in that same frame; a drift or camera that reacted later would
                // show its old value here.
                if (env.SnowParticles!.isEmitting != was) { was = env.SnowParticles.isEmitting; states.Add((was, env.BlowingSnowParticles!.isEmitting, chase.height)); }
            }
            // The points at 40, 90 and 140 give the three entries in turn. The drift stops and
            // resumes with the snow, and the camera drops from 8 to 3.8 and returns to 8 between
            // the second and third points.
            Assert.Equal([(false, false, 3.8f), (true, true, 8f), (false, false, 3.8f)], states);
            // The snow's sound keeps playing even though the last point has stopped the particles.
            Assert.True(env.snowSfx!.isPlaying);
        }
    }

    [Fact]
    public void Off_road_rain_has_no_snow_and_no_drift()
    {
        var f = new GameFixture();
        using (f)
        {
            GameManager.Instance.currentGameMode = GameMode.offroad;
            // blowingSnow is asked for here as well, to show that the off-road mode with this
            // selection starts no drift in spite of it.
            var env = WeatherRig.Build(null, e => { e.randomEnvSelection = 2; e.blowingSnow = true; });
            f.Host.RunFrames(2);
            Assert.True(env.isRainEnable && env.RainParticles!.isPlaying && env.rainSource!.isPlaying);
            Assert.False(env.SnowParticles!.isPlaying || env.BlowingSnowParticles!.isPlaying || env.snowSfx!.isPlaying);
        }
    }
}
