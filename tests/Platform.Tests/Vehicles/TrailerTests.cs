/*
 * Covers articulated rigs: how a trailer follows and reverses, how a kit truck swaps its trailers,
 * and how the lamps of truck and trailer respond to driving. Each test creates its own
 * DrivingFixture with a using declaration instead of a field, which lets one of them choose rough
 * ground per case. After building a rig the tests run the host for a second or more, so that it
 * settles and hitches before anything is measured.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class TrailerTests
{
    private static float Yaw(Transform t) => t.eulerAngles.Y;

    /// <summary>
    /// Both points are taken to world space, so a perfect joint gives zero and a growing value
    /// means that the coupling is being pulled apart.
    /// </summary>
    private static float HitchGap(VehicleController truck, TrailerController trailer) =>
        Vector3.Distance(truck.transform.TransformPoint(VehicleBuilder.HitchPoint(truck.specs)), trailer.transform.TransformPoint(trailer.hitch!.anchor));

    /// <summary>Drives straight, turns right until heading 90°, straightens, and checks the rig at every step.</summary>
    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 20f)]
    public void A_trailer_follows_a_ninety_degree_turn_without_tunnelling_or_exploding(bool rough, float cruiseKmh)
    {
        using var f = new DrivingFixture(rough);
        // The rough field rises to at most 0.25 + 0.08 = 0.33 m, so starting at 0.6 m drops the
        // truck onto it rather than placing it inside the ground.
        var truck = f.Truck(at: new Vector3(0, rough ? 0.6f : 0, 0));
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        f.Host.RunFor(1.5);
        Assert.True(trailer.hitch!.isConnected);

        var autopilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
        {
            a.cruiseSpeedKmh = cruiseKmh;
            // 60 m straight ahead, a 45° diagonal, then 95 m along +X. The last leg gives the rig
            // room to straighten at heading 90°.
            a.route.AddRange([new Vector3(0, 0, 60), new Vector3(25, 0, 85), new Vector3(120, 0, 85)]);
        });
        float maxGap = 0, maxSpeed = 0, maxHitch = 0;
        // Peaks are collected in the stop condition because a brief jolt would not show in the
        // final state. The assertion inside ends the run as soon as either body falls through.
        bool finished = f.Host.RunUntil(() =>
        {
            maxGap = MathF.Max(maxGap, HitchGap(truck, trailer));
            maxHitch = MathF.Max(maxHitch, MathF.Abs(trailer.hitchAngle));
            maxSpeed = MathF.Max(maxSpeed, trailer.body!.velocity.Length());
            Assert.True(trailer.transform.position.Y > -1f && truck.transform.position.Y > -1f, "fell through the ground");
            return autopilot.isFinished;
        }, 60);

        Assert.True(finished, $"stuck at {truck.transform.position}");
        Assert.InRange(maxGap, 0, 0.25f);
        // The driver keeps the trailer well off its stop through the turn.
        Assert.InRange(maxHitch, 0, VehicleBuilder.MaxJackKnifeDegrees * 0.6f);
        // At 25 km/h the bound is 25 / 3.6 * 1.5, about 10.4 m/s. An unstable joint that flings
        // the trailer would exceed it.
        Assert.InRange(maxSpeed, 0, cruiseKmh / 3.6f * 1.5f);
        Assert.InRange(Mathf.DeltaAngle(90, Yaw(truck.transform)), -12, 12);
        // DeltaAngle takes the shortest way round, so headings of 359° and 1° count as 2° apart.
        Assert.InRange(Mathf.DeltaAngle(Yaw(truck.transform), Yaw(trailer.transform)), -15, 15);
        Assert.True(Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.9f, "trailer on its side");
    }

    [Fact]
    public void Reversing_with_a_steady_hand_pushes_the_trailer_back_and_careless_steering_jack_knifes_it()
    {
        using var f = new DrivingFixture();
        var truck = f.Truck();
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        f.Host.RunFor(1);
        truck.ChangeGear(-1);
        // With automatic reverse off, the throttle in the selected reverse gear pushes the rig
        // backwards.
        VehicleSettings.For(f.Host).automaticReverse = false;

        // Skilful: steer against the trailer's swing as soon as it starts.
        var start = trailer.transform.position;
        // Frames are stepped singly because the steering must be worked out afresh from each new
        // hitch angle. Holding one value would let the swing grow, as the careless part shows.
        for (int i = 0; i < 60 * 8; i++)
        {
            float angle = trailer.hitchAngle;
            // Steering opposes the angle in proportion: 5° of swing gives half lock, and 10° or
            // more gives full lock.
            truck.input = new VehicleInput(0.35f, 0, Math.Clamp(-angle / 10f, -1, 1), false);
            f.Host.RunFrames(1);
        }
        Assert.True(Vector3.Distance(start, trailer.transform.position) > 10f);
        Assert.InRange(trailer.hitchAngle, -15, 15);

        // Careless: hold full lock backwards and the trailer folds up against its limit.
        f.Drive(truck, new VehicleInput(0.5f, 0, 1, false), 8);
        Assert.True(MathF.Abs(trailer.hitchAngle) > 60f, $"hitch angle {trailer.hitchAngle}");
        // The upper bound shows that the hitch limit holds: the trailer folds up but does not
        // swing on through the cab.
        Assert.True(MathF.Abs(trailer.hitchAngle) < 95f, $"hitch angle {trailer.hitchAngle}");
    }
}

public sealed class VehicleKitTests
{
    [Fact]
    public void A_kit_truck_carries_every_trailer_as_a_tank_child_and_hitches_the_one_switched_on()
    {
        using var f = new DrivingFixture();
        // The array index becomes the number in the child name, so activeTrailer 1 refers to the
        // tanker and "Tank1".
        TrailerData[] trailers = [new() { Style = TrailerStyle.Flatbed }, new() { Style = TrailerStyle.Tanker }, new() { Style = TrailerStyle.Container }, new() { Style = TrailerStyle.LogCarrier, Axles = 3 }];
        var truck = Platform.Vehicles.Models.VehicleKit.Truck(new VehicleData(), trailers, Vector3.Zero, 0, activeTrailer: 1, host: f.Host);
        f.Host.RunFor(1);
        for (int i = 0; i < trailers.Length; i++)
        {
            var tank = truck.transform.Find("Tank" + i);
            Assert.NotNull(tank);
            Assert.Equal(i == 1, tank!.gameObject.activeSelf);
            Assert.Equal("Load0", tank.GetChild(0).name);                 // child 0 is the first load
        }
        // Swapping trailers is done purely by activation: the old one goes off before the new one
        // comes on, and the run that follows gives the new one time to hitch.
        truck.transform.Find("Tank1")!.gameObject.SetActive(false);
        var container = truck.transform.Find("Tank2")!;
        container.gameObject.SetActive(true);
        container.GetChild(0).gameObject.SetActive(true);
        f.Host.RunFor(1);
        var trailer = container.gameObject.GetComponent<TrailerController>()!;
        Assert.True(trailer.hitch!.isConnected);
        Assert.Same(truck, trailer.towedBy);
        f.Drive(truck, new VehicleInput(1, 0, 0, false), 5);
        // A trailer that was not really coupled would be left behind by five seconds of full
        // throttle and end up beyond 12 m.
        Assert.True(Vector3.Distance(truck.transform.position, trailer.transform.position) < 12f);
        Assert.True(truck.speedKmh > 15);
    }
}

public sealed class VehicleLampsTests
{
    /// <summary>
    /// All is also true when no renderer has the given name. The test therefore asserts each lamp
    /// name unlit at some point as well, which an empty match would fail.
    /// </summary>
    private static bool Lit(VehicleController truck, string lamps) =>
        truck.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Where(r => r.name == lamps).All(r => r.emissive);

    [Fact]
    public void Brake_lamps_light_on_the_brake_and_reversing_lamps_in_reverse_on_truck_and_trailer()
    {
        using var f = new DrivingFixture();
        var truck = Platform.Vehicles.Models.VehicleKit.Truck(new VehicleData(), [new TrailerData()], Vector3.Zero, 0, activeTrailer: 0, host: f.Host);
        var lamps = truck.GetComponent<Platform.Vehicles.Models.VehicleLamps>()!;
        f.Host.RunFor(1);
        // Two tail-lamp groups (truck and trailer) and two reversing groups.
        Assert.Equal(2, truck.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Count(r => r.name == "Tail Lamps"));
        f.Drive(truck, new VehicleInput(1, 0, 0, false), 4);
        Assert.False(Lit(truck, "Tail Lamps"));
        Assert.False(Lit(truck, "Reverse Lamps"));
        f.Drive(truck, new VehicleInput(0, 1, 0, false), 0.5f);
        Assert.True(lamps.braking);
        Assert.True(Lit(truck, "Tail Lamps"));
        f.Drive(truck, new VehicleInput(0, 0, 0, false), 0.5f);
        Assert.False(Lit(truck, "Tail Lamps"));
        truck.ChangeGear(-1);
        f.Drive(truck, new VehicleInput(1, 0, 0, false), 0.5f);
        Assert.True(Lit(truck, "Reverse Lamps"));
        Assert.False(Lit(truck, "Head Lamps"));
        // Head lamps follow this switch rather than the pedals, and the renderers are checked one
        // frame later.
        lamps.headlamps = true;
        f.Host.RunFrames(1);
        Assert.True(Lit(truck, "Head Lamps"));
    }
}
