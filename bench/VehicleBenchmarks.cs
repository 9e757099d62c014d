/*
 * Prints driving figures for a series of rigs, one line per figure. Rigs yields the combinations
 * lazily, Run takes each through the Manoeuvres measurements in turn, and Print formats the result
 * with its unit.
 */
using System.Globalization;
using Platform.Vehicles;

namespace Bench;

/// <summary>The manoeuvre figures of every truck alone and of one truck with each trailer, empty and loaded.</summary>
public sealed class VehicleBenchmark : IBenchmark
{
    public string Name => "vehicles";
    public string Description => "0-60, braking, cornering, rollover, hitch, reverse, wall hit and slope start per truck and load";

    public static IEnumerable<Rig> Rigs()
    {
        var catalog = Game.menus.VehicleCatalog.Shipped;
        for (int i = 0; i < catalog.trucks.Count; i++) yield return new Rig(catalog.Truck(i));
        // Trailers are all measured behind the truck at index 1, unloaded first and then loaded,
        // so each trailer adds two rigs and the differences between them come from trailer and
        // load alone.
        foreach (var trailer in catalog.Trailers())
            foreach (bool loaded in new[] { false, true })
                yield return new Rig(catalog.Truck(1), trailer, loaded);
    }

    public void Run(string[] args)
    {
        foreach (var rig in Rigs())
        {
            Print("0-60 km/h", rig, Manoeuvres.ZeroToSixty(rig), "s");
            foreach (var surface in new[] { SurfaceType.Asphalt, SurfaceType.Dirt, SurfaceType.Ice })
                Print($"brake 50 km/h {surface.ToString().ToLowerInvariant()}", rig, Manoeuvres.BrakingDistance(rig, surface), "m");
            Print("cornering grip", rig, Manoeuvres.CorneringGrip(rig), "g");
            Print("rollover", rig, Manoeuvres.RolloverThreshold(rig), "g");
            // A truck alone has no hitch, so these three figures are taken just for rigs built
            // with a trailer.
            if (rig.trailer != null)
            {
                Print("jack-knife", rig, Manoeuvres.JackKnifeAngle(rig), "deg");
                Print("hitch stretch", rig, Manoeuvres.HitchStretch(rig), "m");
                Print("hitch roll", rig, Manoeuvres.HitchRoll(rig), "deg");
            }
            Print("reverse 50 m deviation", rig, Manoeuvres.StraightReverseDeviation(rig), "m");
            Print("wall 85 km/h rise", rig, Manoeuvres.WallRise(rig), "m");
            Print("slope start creep", rig, Manoeuvres.SlopeStartCreep(rig), "m");
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the machine's locale: 3.5 prints as 3.50,
    /// so outputs from different machines compare as text.
    /// </summary>
    private static void Print(string figure, Rig rig, float value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure}: {rig.Name}: {value:0.00} {unit}"));
}
