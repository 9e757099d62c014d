using Game.menus;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles.Models;
using Models = Platform.Vehicles.Models.VehicleModels;

namespace Game.scenes.menus;

/// <summary>
/// The trucks and trailers of the vehicle list as the menus show them: the very bodies the levels drive, sized by
/// the driving data, shaped by the list's model entry and tinted by a paint the showroom can change.
/// The origin is on the ground under the middle of the vehicle; +Z is forward.
/// </summary>
public static class VehicleModels
{
    /// <summary>The cab, roof and extras the list gives truck <paramref name="m"/>.</summary>
    public static TruckLook LookOf(TruckModel m) => new(
        m.style == "conventional" ? CabStyle.LongNose : CabStyle.CabOver,
        m.stacks,
        m.sleeper,
        m.roof switch { "fairing" => RoofStyle.Fairing, "visor" => RoofStyle.Visor, "lightbar" => RoofStyle.LightBar, _ => RoofStyle.Flat },
        m.bullBar);

    /// <summary>Truck <paramref name="index"/> of the list standing under <paramref name="parent"/>, painted by <paramref name="paint"/>.</summary>
    public static GameObject Truck(int index, Transform parent, string name, Material paint)
    {
        var catalog = VehicleCatalog.Shipped;
        return Painted(Models.Showpiece(catalog.Truck(index), LookOf(catalog.trucks[index].model), parent, name, paint.color), paint);
    }

    public static GameObject Trailer(int index, Transform parent, string name, Material paint)
    {
        return Painted(Models.Showpiece(VehicleCatalog.Shipped.Trailer(index), parent, name, paint.color), paint);
    }

    /// <summary>Lets the paint follow the material, and returns the model's root (its body's grandparent).</summary>
    private static GameObject Painted(MeshRenderer body, Material paint)
    {
        body.gameObject.AddComponent<BodyPaint>(p => p.material = paint);
        return body.transform.parent!.parent!.gameObject;
    }
}
