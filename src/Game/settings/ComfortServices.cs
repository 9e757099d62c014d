using Game.audio;
using Game.core;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.settings;

/// <summary>
/// What must exist from the first scene on: the preference wrapper, the sound owner, the driving keys, and the
/// stored driving and quality settings applied to the vehicle package and the engine, so a level plays with the
/// player's settings whether or not the settings panel was opened in this run.
/// </summary>
public static class ComfortServices
{
    public static void Create(GameHost host)
    {
        PreferenceHandler(host);
        GameAudio.Create(host);
        DrivingKeyBindings.Install(host);
        ApplyStoredSettings(host);
        FrameRateGuard(host);
        DesktopShortcuts.Create(host);
    }

    /// <summary>One guard for the whole run: the attempts it may make are counted per process anyway.</summary>
    private static void FrameRateGuard(GameHost host)
    {
        if (Component.FindObjectOfType<ResolutionHandler>() != null) return;
        var guard = new GameObject(host, "Frame Rate Guard");
        guard.AddComponent<ResolutionHandler>();
        Component.DontDestroyOnLoad(guard);
    }

    /// <summary>Creates the first <see cref="PlayerPrefHandler"/> when none exists; answers the shared one.</summary>
    public static PlayerPrefHandler PreferenceHandler(GameHost host)
    {
        if (PlayerPrefHandler.Instance is { IsDestroyed: false } existing) return existing;
        var handler = new GameObject(host, "PlayerPrefHandler").AddComponent<PlayerPrefHandler>();
        // Its Awake runs at once outside a scene build; inside one it runs when the build ends, so register now.
        PlayerPrefHandler.Instance ??= handler;
        return handler;
    }

    /// <summary>The player's camera view (0 chase, 1 cab, 2 top) and reversing aid (1 on, the default; 0 off), kept from one run to the next.</summary>
    public const string CameraViewKey = "CameraView", ReversingAidKey = "ReversingAid";

    /// <summary>Marks a host whose camera view and reversing aid are already stored on change.</summary>
    private sealed class DrivingViewStore;

    public static void ApplyStoredSettings(GameHost host)
    {
        var p = host.Prefs;
        var vehicle = VehicleSettings.For(host);
        if (SaveData.Instance != null) vehicle.controllerType = ControlTypeSetting.Stored;
        if (p.GetInt("AUTOGEAR", 1) is var auto and (0 or 1)) vehicle.automaticGear = auto == 1;
        if (p.GetInt(PlayerPrefHandler.OnScreenControlsKey, 0) is var shown and >= 0 and <= 2) vehicle.onScreenControls = (OnScreenControls)shown;
        if (p.GetInt("MPH", 0) is var mph and (0 or 1)) vehicle.speedUnit = mph == 1 ? SpeedUnit.MilesPerHour : SpeedUnit.KilometersPerHour;
        vehicle.touchSensitivity = p.GetFloat("buttonSensitlvity", 3);
        vehicle.tiltSensitivity = p.GetFloat("tiltSensitlvity", 2);
        vehicle.cameraView = (VehicleCameraView)Math.Clamp(p.GetInt(CameraViewKey, 0), 0, 2);
        vehicle.reversingAid = p.GetInt(ReversingAidKey, 1) != 0;
        if (host.GetService<DrivingViewStore>() == null)
        {
            host.SetService(new DrivingViewStore());
            vehicle.Changed += () =>
            {
                if (p.GetInt(CameraViewKey, 0) != (int)vehicle.cameraView) p.SetInt(CameraViewKey, (int)vehicle.cameraView);
                if (p.GetInt(ReversingAidKey, 1) != (vehicle.reversingAid ? 1 : 0)) p.SetInt(ReversingAidKey, vehicle.reversingAid ? 1 : 0);
            };
        }
        QualitySetting.Apply(host);
    }
}
