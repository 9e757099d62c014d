/*
 * Runs catalogue vehicles through the Manoeuvres measurements and holds each figure to a range
 * instead of an exact value, so that tuning is free within physical limits. RigOf turns a name and
 * a load flag into a rig, and the theories feed it lone trucks as well as trailers, empty and
 * full. The last test builds its own short truck to see how the hitch geometry limits the
 * jack-knife angle.
 */
using Platform.Vehicles;

namespace Game.Tests.gameplay;

/// <summary>The standard manoeuvres over the shipped list's light truck, its heavy one and a rig empty and full: the figures stay physical.</summary>
public sealed class ManoeuvreTests
{
    public static TheoryData<string, bool> Rigs() => new()
    {
        { "Rover 440", false }, { "Polar 620", false }, { "Flatbed", false }, { "Flatbed", true }, { "Tanker", false }, { "Tanker", true },
    };

    private static Rig RigOf(string name, bool loaded)
    {
        // A truck's name gives that truck alone, whatever the load flag says. Any other name is
        // looked up as a trailer and hitched to the truck at index 1.
        var catalog = Game.menus.VehicleCatalog.Shipped;
        int truck = catalog.trucks.FindIndex(t => t.Name == name);
        return truck >= 0 ? new Rig(catalog.Truck(truck)) : new Rig(catalog.Truck(1), catalog.Trailer(catalog.trailers.FindIndex(t => t.Name == name)), loaded);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void A_rig_accelerates_brakes_and_leans_within_physical_bounds(string name, bool loaded)
    {
        var rig = RigOf(name, loaded);
        float sixty = Manoeuvres.ZeroToSixty(rig);
        if (loaded) Assert.InRange(sixty, 12f, 45f);
        else Assert.InRange(sixty, 5f, 14f);

        float asphalt = Manoeuvres.BrakingDistance(rig, SurfaceType.Asphalt);
        Assert.InRange(asphalt, 12f, 32f);
        // Measured against the rig's own asphalt distance: one that stops in 20 m there must need
        // more than 60 m on ice.
        Assert.True(Manoeuvres.BrakingDistance(rig, SurfaceType.Ice) > asphalt * 3f, "ice brakes like asphalt");

        float rollover = Manoeuvres.RolloverThreshold(rig);
        // The accepted range falls from lone truck to empty trailer to loaded trailer, since a
        // load makes a rig tip sooner.
        if (rig.trailer == null) Assert.InRange(rollover, 0.6f, 1.0f);
        else if (loaded) Assert.InRange(rollover, 0.35f, 0.5f);
        else Assert.InRange(rollover, 0.45f, 0.7f);

        Assert.InRange(Manoeuvres.SlopeStartCreep(rig), 0f, 0.05f);
        Assert.InRange(Manoeuvres.CorneringGrip(rig), 0.3f, 1.0f);
        Assert.InRange(Manoeuvres.StraightReverseDeviation(rig), 0f, 0.5f);
        // A head-on hit stops the rig where it is: nothing is thrown up.
        Assert.InRange(Manoeuvres.WallRise(rig), 0f, 1f);
    }

    [Theory]
    [InlineData("Flatbed", false)]
    [InlineData("Tanker", true)]
    public void The_hitch_holds_its_stop_under_full_reverse_power_couples_roll_and_does_not_stretch(string name, bool loaded)
    {
        var rig = RigOf(name, loaded);
        float stop = VehicleBuilder.JackKnifeStop(rig.truck, rig.trailer!);
        // The angle is held to the stop computed for this very pair, so a stop of 60 degrees
        // accepts 57 to 62.
        Assert.InRange(Manoeuvres.JackKnifeAngle(rig), stop - 3f, stop + 2f);
        Assert.InRange(Manoeuvres.HitchStretch(rig), 0f, 0.1f);
        // Rolled past the point of tipping, the trailer takes the truck over with it instead of twisting on the plate.
        Assert.InRange(Manoeuvres.HitchRoll(rig), 0f, 4f);
    }

    [Fact]
    public void A_trailer_swung_round_on_a_short_coupled_truck_stops_before_its_corners_reach_the_cab()
    {
        var truck = new VehicleData { Name = "Short", WheelBase = 3.2f, HitchBack = 0.4f };
        var trailer = new TrailerData();
        float stop = VehicleBuilder.JackKnifeStop(truck, trailer);
        // Staying at least 10 degrees under the general maximum shows that the short coupling sets
        // this stop, not the cap.
        Assert.InRange(stop, 5f, VehicleBuilder.MaxJackKnifeDegrees - 10f);
        Assert.InRange(Manoeuvres.JackKnifeAngle(new Rig(truck, trailer)), stop - 3f, stop + 2f);
    }
}
