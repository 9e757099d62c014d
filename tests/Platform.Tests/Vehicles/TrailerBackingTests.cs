/*
 * Plans a manoeuvre into a loading bay with BayManoeuvre, hands its forward and reverse paths to
 * the autopilot and judges the parked rig by position, heading and hitch angle. The cases mirror
 * the bay to the other side of the road and switch automatic reverse off, with the same
 * expectations for each.
 */
using System.Numerics;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

/// <summary>The autopilot drives past a loading bay and backs its trailer in, whichever side the bay is on and whatever the reverse setting.</summary>
public sealed class TrailerBackingTests : IDisposable
{
    private readonly DrivingFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void The_autopilot_backs_the_trailer_into_a_bay_beside_its_way(float side, bool automaticReverse)
    {
        VehicleSettings.For(_f.Host).automaticReverse = automaticReverse;
        // Yaw 90 faces +X, so the bay mouth at x = 20 lies 80 m ahead and 12 m to one side.
        var truck = _f.Truck(at: new Vector3(-60, 0, 0), yaw: 90);
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        trailer.LineUpBehind(truck);
        _f.Host.RunFrames(2);
        var mouth = new Vector3(20, 0, 12 * side);
        var inward = new Vector3(0, 0, side);
        var (forward, back) = BayManoeuvre.Plan(mouth, inward, 12f, truck.transform.position, RigGeometry.AxleBehind(truck, trailer));
        var pilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
        {
            a.cruiseSpeedKmh = 25;
            a.route.Add(truck.transform.position);
            a.route.AddRange(forward);
            a.reverseRoute.AddRange(back);
        });
        float worstHitch = 0;
        // The stop condition doubles as the sampler: the worst hitch angle is gathered throughout
        // the run, since a fold halfway could have straightened out by the end.
        bool done = _f.Host.RunUntil(() => { worstHitch = MathF.Max(worstHitch, MathF.Abs(trailer.hitchAngle)); return pilot.isFinished; }, 120);
        var axle = trailer.transform.position;
        Assert.True(done, $"not in the bay: axle at {axle}, {pilot.backing?.remaining} m to go");
        Assert.InRange(axle.X, mouth.X - 0.8f, mouth.X + 0.8f);
        // Multiplying by side makes depth positive for both bays: with side -1 the mouth is at z =
        // -12, and an axle at z = -24 gives a depth of 12.
        Assert.InRange((axle.Z - mouth.Z) * side, 10.5f, 13f);
        // Backed in: both the trailer and the cab face out of the bay.
        Assert.True(Vector3.Dot(trailer.transform.forward, -inward) > MathF.Cos(8 * MathF.PI / 180), $"trailer faces {trailer.transform.forward}");
        Assert.True(Vector3.Dot(truck.transform.forward, -inward) > MathF.Cos(15 * MathF.PI / 180), $"truck faces {truck.transform.forward}");
        // The rig must keep at least 15% of the hitch's yaw range in reserve.
        Assert.True(worstHitch < trailer.hitch!.yawLimit * 0.85f, $"hitch folded to {worstHitch}°");
        Assert.True(truck.speedKmh < 1f);
    }
}
