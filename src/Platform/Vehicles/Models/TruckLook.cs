namespace Platform.Vehicles.Models;

/// <summary>Flat face over the front axle, or a bonnet ahead of the cab.</summary>
public enum CabStyle { CabOver, LongNose }

/// <summary>What sits on the cab roof.</summary>
public enum RoofStyle { Flat, Fairing, Visor, LightBar }

/// <summary>
/// What makes one truck recognisable beyond its sizes (which come from its <see cref="VehicleData"/>): the cab's
/// shape, its exhaust stacks, a sleeper behind the seats, the roof, a bull bar.
/// </summary>
public sealed record TruckLook(CabStyle cab = CabStyle.CabOver, int stacks = 1, bool sleeper = false, RoofStyle roof = RoofStyle.Flat, bool bullBar = false)
{
    public static readonly TruckLook Default = new();
}
