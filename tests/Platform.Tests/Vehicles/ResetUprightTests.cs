/*
 * Tips over a truck with a trailer attached, rights it with ResetUpright and checks that the rig
 * still drives as one.
 */
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class ResetUprightTests : IDisposable
{
    private readonly DrivingFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_rig_set_upright_drives_on_with_its_trailer()
    {
        var truck = _f.Truck();
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        _f.Host.RunFor(1);
        // Only the truck is moved, 3 m up and rolled by 80°, while the trailer stays where it was.
        // ResetUpright therefore has to bring the trailer along, or the hitch angle and speed
        // checks below would fail.
        truck.transform.SetPositionAndRotation(new System.Numerics.Vector3(30, 3, 10), Platform.Engine.Transform.Euler(0, 70, 80));
        truck.ResetUpright();
        _f.Drive(truck, new VehicleInput(1, 0, 0, false), 6);
        Assert.True(truck.speedKmh > 15f, $"at {truck.speedKmh} km/h, gear {truck.gearLabel}, trailer {trailer.body!.velocity.Length()} m/s");
        Assert.True(MathF.Abs(trailer.hitchAngle) < 5f, $"hitch {trailer.hitchAngle}, trailer up {trailer.transform.up}, truck at {truck.transform.position} trailer at {trailer.transform.position}");
    }
}
