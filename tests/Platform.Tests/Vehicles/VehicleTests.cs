/*
 * Tests the truck's own driving model: speed, braking, surfaces, gears, holding, settings, engine
 * operations and the choice of player vehicle. Most tests build a truck through the fixture, apply
 * a pedal input for some simulated seconds and compare the result with a tolerance band. Settings
 * belong to the host, so VehicleSettings.For changes them for that test's world. TurnRadius is the
 * one measuring helper and is used to compare steering angles.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class VehicleTests : IDisposable
{
    private readonly DrivingFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The arguments start with throttle, brake and steer, in that order.
    /// </summary>
    private static readonly VehicleInput FullThrottle = new(1, 0, 0, false);
    private static readonly VehicleInput FullBrake = new(0, 1, 0, false);

    [Theory]
    [InlineData(90f, 9000f, 2200f)]
    [InlineData(70f, 12000f, 2600f)]
    [InlineData(40f, 5000f, 900f)]
    public void A_truck_on_flat_asphalt_reaches_its_top_speed_and_stops_in_a_plausible_distance(float top, float mass, float torque)
    {
        var truck = _f.Truck(new VehicleData { TopSpeedKmh = top, MassKg = mass, PeakTorqueNm = torque });
        _f.Drive(truck, FullThrottle, 60);
        // For a top speed of 90 km/h the accepted band is 85.5 to 90.9, so the truck must get
        // close to its limit and barely overshoot.
        Assert.InRange(truck.speedKmh, top * 0.95f, top * 1.01f);

        float from = truck.speedKmh / 3.6f;
        var start = truck.transform.position;
        truck.input = FullBrake;
        Assert.True(_f.Host.RunUntil(() => truck.speedKmh < 0.5f, 20));
        float distance = Vector3.Distance(start, truck.transform.position);
        // Stopping distance at constant deceleration is v² / 2a. From 25 m/s at 5 m/s², for
        // example, it is 62.5 m, and the check would accept 50 to about 84 m.
        float ideal = from * from / (2 * truck.specs.BrakeDeceleration);
        Assert.InRange(distance, ideal * 0.8f, ideal * 1.35f);
    }

    [Fact]
    public void Wheels_feel_the_surface_of_the_ground_point_they_stand_on()
    {
        var ground = new GameObject(_f.Host, "patchwork");
        // The slab reaches from y = 0 to 0.04, just above the fixture's plain, so the wheels stand
        // on it and not on the ground below. The trucks spawn at its top.
        ground.transform.position = new Vector3(0, 0.02f, 0);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(200, 0.04f, 200));
        // The surface changes at x = 0, and trucks at x = -20 and 20 keep all their wheels well
        // inside one half.
        ground.AddComponent<Surface>(g => g.map = (x, z) => x < 0 ? SurfaceType.Grass : SurfaceType.Mud);
        var left = _f.Truck(at: new Vector3(-20, 0.04f, 0));
        var right = _f.Truck(at: new Vector3(20, 0.04f, 0));
        _f.Host.RunFor(1);
        Assert.All(left.wheels, w => Assert.Equal(SurfaceType.Grass, w.surface));
        Assert.All(right.wheels, w => Assert.Equal(SurfaceType.Mud, w.surface));
    }

    [Fact]
    public void Automatic_gears_shift_up_while_accelerating_and_down_while_braking()
    {
        var truck = _f.Truck();
        var seen = new List<int> { truck.currentGear };
        // Adds a gear only when it differs from the last one, so the list holds the sequence of
        // shifts and not one entry per check.
        void Record() { if (seen[^1] != truck.currentGear) seen.Add(truck.currentGear); }
        truck.input = FullThrottle;
        _f.Host.RunUntil(() => { Record(); return truck.speedKmh > 85; }, 60);
        // Equality with 1, 2, ... TopGear rules out skipped gears as well as any shift back down
        // on the way.
        Assert.Equal(Enumerable.Range(1, truck.gearbox.TopGear), seen);
        seen.Clear(); seen.Add(truck.currentGear);
        truck.input = new VehicleInput(0, 0.4f, 0, false);
        // Stops at 3 km/h, short of the standstill at which a held brake would select reverse.
        _f.Host.RunUntil(() => { Record(); return truck.speedKmh < 3; }, 60);
        Assert.True(seen.Count >= 4 && seen[^1] <= 2, string.Join(",", seen));
        // Pairs each gear with the next, so 5, 4, 3 gives (5, 4) and (4, 3). Any upshift while
        // braking breaks the rule.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second < p.First));
        Assert.InRange(truck.engineRpm, truck.minEngineRpm, truck.specs.MaxRpm);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_the_accelerator_drives_forward_again()
    {
        var truck = _f.Truck();
        // At a standstill the same pedal changes meaning: holding the brake selects reverse and
        // drives backwards.
        _f.Drive(truck, FullBrake, 3);
        Assert.Equal("R", truck.gearLabel);
        Assert.True(truck.forwardSpeed < -2f);
        Assert.InRange(truck.speedKmh, 0, 19);
        _f.Drive(truck, FullThrottle, 3);   // brakes the backward roll, then drives on in first
        Assert.True(truck.forwardSpeed > 1f && truck.currentGear >= 1);
    }

    [Fact]
    public void Manual_gears_change_only_on_request()
    {
        VehicleSettings.For(_f.Host).automaticGear = false;
        var truck = _f.Truck();
        _f.Drive(truck, FullThrottle, 6);
        Assert.Equal(1, truck.currentGear);
        Assert.InRange(truck.engineRpm, truck.specs.MaxRpm * 0.95f, truck.specs.MaxRpm);   // on the limiter
        float inFirst = truck.speedKmh;
        truck.ChangeGear(3);
        // The throttle from the Drive call above is still held, so the truck accelerates in third.
        _f.Host.RunFor(6);
        Assert.Equal(3, truck.currentGear);
        Assert.True(truck.speedKmh > inFirst + 10);
        truck.ChangeGear(0);
        Assert.Equal("N", truck.gearLabel);
    }

    [Fact]
    public void A_kinematic_truck_holds_still_until_the_driver_touches_the_controls()
    {
        var truck = _f.Truck(setup: t => t.holdUntilInput = true);
        var pose = truck.transform.position;
        _f.Host.RunFor(3);
        Assert.True(truck.isHeld && truck.body!.isKinematic);
        // The comparison is exact because a kinematic body is not moved by gravity or contacts,
        // not even by a tiny settling step.
        Assert.Equal(pose, truck.transform.position);
        _f.Drive(truck, FullThrottle, 2);
        Assert.False(truck.isHeld || truck.body!.isKinematic);
        Assert.True(truck.speedKmh > 5);
    }

    /// <summary>
    /// Each name selects a case in the switch below. The switch has no default, so a new name needs
    /// its own case to check anything.
    /// </summary>
    public static TheoryData<string> SettingNames => new() { "steerAngle", "topSpeed", "minEngineRpm", "automaticReverse", "speedUnit" };

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void Settings_change_the_behaviour(string setting)
    {
        var truck = _f.Truck();
        var settings = VehicleSettings.For(_f.Host);
        switch (setting)
        {
            case "steerAngle":
                float wide = TurnRadius(truck);
                // Restart and the move back to the origin give the second circle the same starting
                // state, leaving the steering angle as the difference.
                truck.Restart();
                truck.transform.SetPositionAndRotation(new Vector3(0, truck.transform.position.Y, 0), Quaternion.Identity);
                truck.steerAngle = 12f;
                Assert.True(TurnRadius(truck) > wide * 1.8f);
                break;
            case "topSpeed":
                truck.topSpeed = 50f;
                _f.Drive(truck, FullThrottle, 40);
                Assert.InRange(truck.speedKmh, 47f, 50.5f);
                break;
            case "minEngineRpm":
                truck.minEngineRpm = 1100f;
                _f.Drive(truck, VehicleInput.None, 2);
                Assert.Equal(1100f, truck.engineRpm, 1f);
                break;
            case "automaticReverse":
                settings.automaticReverse = false;
                _f.Drive(truck, FullBrake, 3);
                // Without automatic reverse, a held brake simply holds the truck in first gear.
                Assert.Equal(1, truck.currentGear);
                Assert.InRange(truck.forwardSpeed, -0.1f, 0.1f);
                break;
            case "speedUnit":
                _f.Drive(truck, FullThrottle, 8);
                float kmh = truck.speed;
                settings.speedUnit = SpeedUnit.MilesPerHour;
                // No frame runs between the two readings, so only the unit differs: 50 km/h would
                // read as about 31.07 mph.
                Assert.Equal(kmh * 0.621371f, truck.speed, 0.01f);
                Assert.Equal("mph", settings.SpeedUnitLabel);
                break;
        }
    }

    /// <summary>Drives a slow full-lock circle and measures its radius from the heading change.</summary>
    private float TurnRadius(VehicleController truck)
    {
        // Three seconds of driving let the truck settle into its circle before measuring starts.
        _f.Drive(truck, new VehicleInput(0.25f, 0, 1, false), 3);
        float yaw0 = truck.transform.eulerAngles.Y;
        float travelled = 0;
        var last = truck.transform.position;
        for (int i = 0; i < 60; i++)
        {
            _f.Host.RunFrames(1);
            // Adding up the short steps of each frame approximates the arc, where the straight
            // distance from start to end would cut across it.
            travelled += Vector3.Distance(last, truck.transform.position);
            last = truck.transform.position;
        }
        float turned = MathF.Abs(Mathf.DeltaAngle(yaw0, truck.transform.eulerAngles.Y)) * Mathf.Deg2Rad;
        // Radius is arc length divided by the angle in radians: 5 m travelled while turning 0.5
        // rad gives 10 m. This holds for less than half a turn, as DeltaAngle folds larger ones
        // back. The floor avoids dividing by zero when the heading has not changed, and then
        // yields a very large radius.
        return travelled / MathF.Max(1e-4f, turned);
    }

    [Fact]
    public void Stop_restart_engine_and_mute_operations()
    {
        var truck = _f.Truck();
        _f.Drive(truck, FullThrottle, 5);
        truck.StopImmediately();
        // No frame has run since the call, so the velocity must be cleared by StopImmediately
        // itself.
        Assert.Equal(0f, truck.body!.velocity.Length(), 0.01f);
        _f.Drive(truck, VehicleInput.None, 2);
        Assert.True(truck.speedKmh < 0.5f);           // stays parked
        truck.StopEngine();
        _f.Drive(truck, FullThrottle, 2);
        Assert.True(truck.speedKmh < 0.5f && truck.engineRpm < 1f);
        truck.StartEngine();
        _f.Drive(truck, FullThrottle, 2);
        Assert.True(truck.speedKmh > 5);
        truck.ChangeGear(4);
        truck.Restart();
        Assert.Equal((1, 0f), (truck.currentGear, truck.body!.velocity.Length()));
        // Null tells an event that was never raised apart from one raised with false.
        bool? heard = null;
        truck.MutedChanged += m => heard = m;
        truck.MuteSounds();
        Assert.True(truck.muted && heard == true);
        truck.UnmuteSounds();
        Assert.False(truck.muted);
    }

    [Fact]
    public void The_scene_manager_knows_the_active_player_vehicle()
    {
        var manager = VehicleSceneManager.For(_f.Host);
        var first = _f.Truck();
        var second = _f.Truck(at: new Vector3(10, 0, 0));
        // The truck built last becomes the active player vehicle until another is chosen
        // explicitly.
        Assert.Same(second, manager.activePlayerVehicle);
        manager.SetActivePlayerVehicle(first);
        Assert.Same(first, manager.activePlayerVehicle);
        // Deactivating the chosen truck makes the manager fall back to the one still active.
        first.gameObject.SetActive(false);
        Assert.Same(second, manager.activePlayerVehicle);
    }
}
