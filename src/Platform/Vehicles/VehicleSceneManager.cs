using Platform.Engine;

namespace Platform.Vehicles;

/// <summary>
/// The vehicles of a host and which one the player drives. Player vehicles register as they are switched on;
/// the last registered becomes active unless another is chosen. Cameras and controls follow the active one.
/// </summary>
public sealed class VehicleSceneManager
{
    private readonly List<VehicleController> _vehicles = new();

    public static VehicleSceneManager For(GameHost host)
    {
        var m = host.GetService<VehicleSceneManager>();
        if (m == null) host.SetService(m = new VehicleSceneManager());
        return m;
    }

    public static VehicleSceneManager Current => For(GameHost.Current);

    public IReadOnlyList<VehicleController> vehicles => _vehicles;
    public VehicleController? activePlayerVehicle { get; private set; }
    public event Action<VehicleController?>? ActivePlayerVehicleChanged;

    public void SetActivePlayerVehicle(VehicleController? vehicle)
    {
        if (activePlayerVehicle == vehicle) return;
        activePlayerVehicle = vehicle;
        ActivePlayerVehicleChanged?.Invoke(vehicle);
    }

    internal void Register(VehicleController v)
    {
        if (!_vehicles.Contains(v)) _vehicles.Add(v);
        if (v.isPlayerVehicle) SetActivePlayerVehicle(v);
    }

    internal void Unregister(VehicleController v)
    {
        _vehicles.Remove(v);
        if (activePlayerVehicle == v) SetActivePlayerVehicle(_vehicles.LastOrDefault(x => x.isPlayerVehicle));
    }
}
