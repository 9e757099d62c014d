using Platform.Engine;

namespace Platform.Vehicles;

public enum MobileControllerType { TouchButtons, Tilt, SteeringWheel, Joystick }

public enum SpeedUnit { KilometersPerHour, MilesPerHour }

/// <summary>When the on-screen driving controls show: while the player drives by touch or mouse, always, or never.</summary>
public enum OnScreenControls { Automatic, Always, Never }

/// <summary>
/// Settings shared by every vehicle of a host: the on-screen controller type, automatic gears and reverse, speed
/// units, sensitivities, the camera view and the reversing aid. Reach them with <see cref="For"/>; <see cref="Changed"/> fires after each change.
/// </summary>
public sealed class VehicleSettings
{
    private MobileControllerType _controllerType = MobileControllerType.TouchButtons;
    private bool _automaticGear = true, _automaticReverse = true;
    private SpeedUnit _speedUnit = SpeedUnit.KilometersPerHour;
    private float _touchSensitivity = 1f, _tiltSensitivity = 1f;
    private VehicleCameraView _cameraView = VehicleCameraView.Chase;
    private bool _reversingAid = true;
    private OnScreenControls _onScreenControls = OnScreenControls.Automatic;

    public static VehicleSettings For(GameHost host)
    {
        var s = host.GetService<VehicleSettings>();
        if (s == null) host.SetService(s = new VehicleSettings());
        return s;
    }

    public static VehicleSettings Current => For(GameHost.Current);

    public event Action? Changed;

    public MobileControllerType controllerType { get => _controllerType; set => Set(ref _controllerType, value); }
    public bool automaticGear { get => _automaticGear; set => Set(ref _automaticGear, value); }
    public bool automaticReverse { get => _automaticReverse; set => Set(ref _automaticReverse, value); }
    public SpeedUnit speedUnit { get => _speedUnit; set => Set(ref _speedUnit, value); }
    /// <summary>The view the driving camera shows: the player's last choice.</summary>
    public VehicleCameraView cameraView { get => _cameraView; set => Set(ref _cameraView, value); }
    /// <summary>Whether a backing trailer's coming path is drawn on the ground (<see cref="ReversingAid"/>); on unless turned off.</summary>
    public bool reversingAid { get => _reversingAid; set => Set(ref _reversingAid, value); }
    public OnScreenControls onScreenControls { get => _onScreenControls; set => Set(ref _onScreenControls, value); }
    /// <summary>How fast held touch buttons move the steering, 0.25..3.</summary>
    public float touchSensitivity { get => _touchSensitivity; set => Set(ref _touchSensitivity, Math.Clamp(value, 0.25f, 3f)); }
    /// <summary>Steering per degree of tilt, 0.25..3.</summary>
    public float tiltSensitivity { get => _tiltSensitivity; set => Set(ref _tiltSensitivity, Math.Clamp(value, 0.25f, 3f)); }

    public string SpeedUnitLabel => _speedUnit == SpeedUnit.MilesPerHour ? "mph" : "km/h";

    public float FromKmh(float kmh) => _speedUnit == SpeedUnit.MilesPerHour ? kmh * 0.621371f : kmh;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}
