/*
 * Runs a truck in a headless host and checks how the autopilot and the gauges respond to it. xUnit
 * creates a new class instance for each test, so each one starts with its own DrivingFixture and
 * world, which Dispose tears down. The autopilot tests fill in the route inside the AddComponent
 * callback, advance simulated time through the host and then read the state of truck and pilot.
 * The gauge test bypasses the autopilot and sets the driver input itself.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.UI;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class AutopilotAndGaugeTests : IDisposable
{
    private readonly DrivingFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_stuck_autopilot_backs_up_then_tries_again()
    {
        // The wall's near face is at z = 24.5 and it spans x from -15 to 15, so it blocks the way
        // between the first waypoint (z = 10) and the second (z = 80).
        var wall = new GameObject(_f.Host, "wall");
        wall.transform.position = new Vector3(0, 1.5f, 25);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(30, 3, 1));
        var truck = _f.Truck();
        var pilot = truck.gameObject.AddComponent<VehicleAutopilot>(a => a.route.AddRange([new Vector3(0, 0, 10), new Vector3(0, 0, 80)]));
        Assert.True(_f.Host.RunUntil(() => pilot.isBackingUp, 30), "never noticed it was stuck");
        float z = truck.transform.position.Z;
        _f.Host.RunFor(1.5);
        Assert.True(truck.transform.position.Z < z - 0.5f, "did not back up");
        Assert.True(_f.Host.RunUntil(() => !pilot.isBackingUp && truck.forwardSpeed > 0.5f, 10), "did not try again");
    }

    private sealed class Signal : IAutopilotSpeedLimit
    {
        /// <summary>
        /// Infinity means no cap. The field is mutable so that the test can change the limit while
        /// the autopilot is running.
        /// </summary>
        public float limit = float.PositiveInfinity;
        public float SpeedLimitKmh(VehicleAutopilot pilot) => limit;
    }

    [Fact]
    public void A_speed_limit_provider_caps_and_holds_the_autopilot_without_it_backing_up()
    {
        var truck = _f.Truck();
        var signal = new Signal { limit = 15 };
        var pilot = truck.gameObject.AddComponent<VehicleAutopilot>(a => { a.route.AddRange([new Vector3(0, 0, 10), new Vector3(0, 0, 400)]); a.speedLimits.Add(signal); });
        _f.Host.RunFor(12);
        Assert.InRange(truck.speedKmh, 8f, 19f);
        // A limit of zero is a wanted stop. Standing still for ten seconds must not be taken for
        // being stuck, which would start the backing-up seen in the test above.
        signal.limit = 0;
        _f.Host.RunFor(10);
        Assert.True(truck.speedKmh < 0.5f, $"still moving at {truck.speedKmh} km/h");
        Assert.False(pilot.isBackingUp);
        Assert.False(truck.isReversing);
        signal.limit = float.PositiveInfinity;
        _f.Host.RunFor(8);
        Assert.True(truck.speedKmh > 15f, "did not drive on");
    }

    [Fact]
    public void The_gauges_show_speed_unit_gear_and_engine_speed()
    {
        var truck = _f.Truck();
        var canvas = UiFactory.Canvas("HUD");
        var gauges = VehicleGauges.Build(canvas.transform, new Vector2(1, 0), new Vector2(-48, 48));
        _f.Drive(truck, new VehicleInput(1, 0, 0, false), 6);
        Assert.Equal(((int)MathF.Round(truck.speedKmh)).ToString(System.Globalization.CultureInfo.InvariantCulture), gauges.speedText!.text);
        Assert.Equal(truck.gearLabel, gauges.gearText!.text);
        Assert.InRange(gauges.rpmArc!.fillAmount, 0.2f, 0.75f);
        VehicleSettings.For(_f.Host).speedUnit = SpeedUnit.MilesPerHour;
        // The gauges need a frame to pick up the new unit. The expected text is computed from the
        // speed after that frame, so both sides describe the same moment.
        _f.Host.RunFrames(1);
        Assert.Equal("mph", gauges.unitText!.text);
        Assert.Equal(((int)MathF.Round(truck.speedKmh * 0.621371f)).ToString(System.Globalization.CultureInfo.InvariantCulture), gauges.speedText.text);
    }
}
