/*
 * Binds the settings panel's widgets to the stored preferences and to the live vehicle settings,
 * sound, quality and window. Awake attaches the listeners; OnEnable runs AssignChanges, which
 * fills the widgets through the WithoutNotify setters so that showing a value does not count as a
 * player's change. A real change runs the other way, from widget through listener to a setter that
 * applies it and, for most settings, stores it. The four sliders are the exception: their setters
 * only apply, and Save copies their values into the preferences.
 */
using Game.audio;
using Game.core;
using Platform.Engine;
using Platform.UI;
using Platform.Vehicles;

namespace Game.settings;

/// <summary>
/// The settings panel: tabs of toggles and sliders for volumes, driving controls, sensitivities, gears, units,
/// quality, left-handed layout, gas slider and vibration. Every change applies at once (vehicle settings, quality
/// level, mixer) and is stored through <see cref="PlayerPrefHandler"/>; volumes and sensitivities persist on save.
/// </summary>
public sealed class SettingsHandler : Component
{
    public Toggle? general, controls, quality, credit, keys;
    public GameObject? genrelScreen, ControlsScreen, QualityScreen, CreditScreen, KeysScreen;
    public Toggle? vibrationToggle;
    public Slider? sfxSlider, musicSlider;
    public Toggle? low, medium, high;
    public Toggle? InvertControls;
    public Toggle? autoGear;
    /// <summary>Draws a backing trailer's coming path on the ground.</summary>
    public Toggle? reversingAid;
    public Toggle? gasSliderToggle;
    public Toggle? Matricunits;
    public Toggle? ArrowsToggle, steeringToggle, tiltToggle;
    /// <summary>When the on-screen controls show: while driving by touch or mouse, always, never.</summary>
    public Toggle?[] onScreenControlsToggles = [];
    /// <summary>The window sizes of <see cref="DesktopShortcuts.WindowSizes"/> and full screen.</summary>
    public Toggle?[] windowSizeToggles = [];
    public Toggle? fullScreenToggle;
    public Slider? buttonSensitivitySlider, tiltSensitivitySlider;
    /// <summary>The on-screen gear lever; its child scrollbar holds the lever position.</summary>
    public GameObject? gearSlider;
    public Text? messageText;
    /// <summary>The on-screen driving controls; present only in the gameplay scene.</summary>
    public Component? mobileButton;
    public PlayerPrefHandler? playerPrefHandler;
    public SoundsManager? soundsManager;
    /// <summary>
    /// Last number passed to SetPlayerControls, even one that ControllerOf maps to null; the panel
    /// itself shows ControlTypeSetting.Stored instead.
    /// </summary>
    public int _controlType;

    /// <summary>
    /// Resolved on first use and then cached, so methods that need the preferences also work before
    /// Awake has filled the field.
    /// </summary>
    private PlayerPrefHandler Prefs => playerPrefHandler ??= PlayerPrefHandler.Instance ?? ComfortServices.PreferenceHandler(Host);
    private VehicleSettings Vehicle => VehicleSettings.For(Host);

    protected override void Awake()
    {
        playerPrefHandler = PlayerPrefHandler.Instance ?? ComfortServices.PreferenceHandler(Host);
        soundsManager = SoundsManager.Instance;
        // Options of a one-of-several choice act only on true, so an option that is being switched
        // off stores nothing.
        low?.onValueChanged.AddListener(on => { if (on) SetGraphicsQuality(0); });
        medium?.onValueChanged.AddListener(on => { if (on) SetGraphicsQuality(1); });
        high?.onValueChanged.AddListener(on => { if (on) SetGraphicsQuality(2); });
        InvertControls?.onValueChanged.AddListener(SetControlButtonsOrientation);
        autoGear?.onValueChanged.AddListener(setAutoGear);
        // Goes straight to the vehicle settings, which is also where AssignChanges reads it back
        // from.
        reversingAid?.onValueChanged.AddListener(on => Vehicle.reversingAid = on);
        gasSliderToggle?.onValueChanged.AddListener(setGasSlider);
        Matricunits?.onValueChanged.AddListener(matricUnits);
        ArrowsToggle?.onValueChanged.AddListener(on => { if (on) SetPlayerControls(0); });
        steeringToggle?.onValueChanged.AddListener(on => { if (on) SetPlayerControls(1); });
        tiltToggle?.onValueChanged.AddListener(on => { if (on) SetPlayerControls(2); });
        for (int i = 0; i < onScreenControlsToggles.Length; i++)
        {
            // A for loop has a single i that all its lambdas would share; without this copy each
            // of three toggles would pass 3, which SetOnScreenControls rejects.
            int value = i;
            onScreenControlsToggles[i]?.onValueChanged.AddListener(on => { if (on) SetOnScreenControls(value); });
        }
        for (int i = 0; i < windowSizeToggles.Length; i++)
        {
            // Toggle i stands for WindowSizes[i], so the toggle array must not be longer than that
            // list or the index throws.
            var size = DesktopShortcuts.WindowSizes[i];
            windowSizeToggles[i]?.onValueChanged.AddListener(on => { if (on) ChooseWindow(size, false); });
        }
        // Both directions count here: switching off returns to a window of the stored size.
        fullScreenToggle?.onValueChanged.AddListener(full => ChooseWindow(DesktopShortcuts.StoredSize(Host), full));
        buttonSensitivitySlider?.onValueChanged.AddListener(_ => setButtonSensitivity());
        tiltSensitivitySlider?.onValueChanged.AddListener(_ => setTiltSensitivity());
        sfxSlider?.onValueChanged.AddListener(_ => SetSoundVolume());
        musicSlider?.onValueChanged.AddListener(_ => SetMusicVolume());
        vibrationToggle?.onValueChanged.AddListener(useVibration);
        general?.onValueChanged.AddListener(on => { if (on) OnSettingSelectedToggle(0); });
        controls?.onValueChanged.AddListener(on => { if (on) OnSettingSelectedToggle(1); });
        quality?.onValueChanged.AddListener(on => { if (on) OnSettingSelectedToggle(2); });
        credit?.onValueChanged.AddListener(on => { if (on) OnSettingSelectedToggle(3); });
        keys?.onValueChanged.AddListener(on => { if (on) OnSettingSelectedToggle(4); });
    }

    protected override void OnEnable() => AssignChanges();

    /// <summary>
    /// Also runs after Save and ResetValues to bring widgets and live settings back in line with
    /// the preferences. The sliders must be filled before the four volume and sensitivity calls,
    /// because those read the slider values.
    /// </summary>
    public void AssignChanges()
    {
        var p = Prefs;
        sfxSlider?.SetValueWithoutNotify(p.sfxVolume);
        musicSlider?.SetValueWithoutNotify(p.musicVolume);
        buttonSensitivitySlider?.SetValueWithoutNotify(p.buttonSensitlvity);
        tiltSensitivitySlider?.SetValueWithoutNotify(p.tiltSensitlvity);
        // The stored levels act again: a slider moved without saving goes back to its stored value.
        SetSoundVolume();
        SetMusicVolume();
        setButtonSensitivity();
        setTiltSensitivity();

        // Opening the panel shows the stored quality and control type; only the player's change writes them.
        int q = QualitySetting.Stored;
        // Stored is clamped to 0..2, so exactly one of these three comparisons is true.
        high?.SetIsOnWithoutNotify(q == 2);
        medium?.SetIsOnWithoutNotify(q == 1);
        low?.SetIsOnWithoutNotify(q == 0);

        Load(InvertControls, p.leftHanded, SetControlButtonsOrientation);
        Load(autoGear, p.autoGearValue, setAutoGear);
        Load(gasSliderToggle, p.GasSlider, setGasSlider);
        Load(Matricunits, p.MPH, matricUnits);
        vibrationToggle?.SetIsOnWithoutNotify(p.isUseVibration == 1);
        reversingAid?.SetIsOnWithoutNotify(Vehicle.reversingAid);
        ShowWindowChoice();
        // An out-of-range number is pulled to the nearest choice, 7 to 2 or -1 to 0, and the call
        // to SetOnScreenControls below writes that corrected number back.
        int shown = Math.Clamp(p.onScreenControls, 0, 2);
        if (shown < onScreenControlsToggles.Length) onScreenControlsToggles[shown]?.SetIsOnWithoutNotify(true);
        SetOnScreenControls(shown);

        var type = ControlTypeSetting.Stored;
        ArrowsToggle?.SetIsOnWithoutNotify(type == MobileControllerType.TouchButtons);
        steeringToggle?.SetIsOnWithoutNotify(type == MobileControllerType.SteeringWheel);
        tiltToggle?.SetIsOnWithoutNotify(type == MobileControllerType.Tilt);
    }

    /// <summary>
    /// Shows a stored flag and applies it by a direct call, since the silent set does not reach the
    /// listener. A number other than 0 or 1, or a missing toggle, leaves the live setting as it is.
    /// </summary>
    private static void Load(Toggle? toggle, int stored, Action<bool> apply)
    {
        if (toggle == null || stored is not (0 or 1)) return;
        toggle.SetIsOnWithoutNotify(stored == 1);
        apply(stored == 1);
    }

    /// <summary>
    /// The sliders must be copied out before AssignChanges, which refills them from the
    /// preferences: a slider moved from 0.4 to 0.7 would otherwise jump back to 0.4. A missing
    /// slider keeps its stored value.
    /// </summary>
    public void Save()
    {
        var p = Prefs;
        if (sfxSlider != null) p.sfxVolume = sfxSlider.value;
        if (musicSlider != null) p.musicVolume = musicSlider.value;
        if (buttonSensitivitySlider != null) p.buttonSensitlvity = buttonSensitivitySlider.value;
        if (tiltSensitivitySlider != null) p.tiltSensitlvity = tiltSensitivitySlider.value;
        PlayerPrefs.Save();
        AssignChanges();
    }

    /// <summary>
    /// Writes standard values to storage and lets AssignChanges push them to widgets and vehicle.
    /// Quality and control type go through Choose because AssignChanges only displays those two.
    /// Volumes, vibration, window and the on-screen controls choice are not reset.
    /// </summary>
    public void ResetValues()
    {
        var p = Prefs;
        p.buttonSensitlvity = 3;
        p.tiltSensitlvity = 2;
        QualitySetting.Choose(Host, 2);
        p.leftHanded = 0;
        // Automatic, as for a new player: a manual box left in first gear is the commonest "the truck will not go faster".
        p.autoGearValue = 1;
        ControlTypeSetting.Choose(this, MobileControllerType.TouchButtons);
        p.MPH = 0;
        p.GasSlider = 0;
        DrivingKeyBindings.For(Host).ResetToStandard();
        AssignChanges();
    }

    public void OnSettingSelectedToggle(int index)
    {
        GameObject?[] pages = [genrelScreen, ControlsScreen, QualityScreen, CreditScreen, KeysScreen];
        Toggle?[] tabs = [general, controls, quality, credit, keys];
        // Checked before any page is hidden, so a bad index or a missing page leaves the current
        // page showing instead of an empty panel.
        if (index < 0 || index >= pages.Length || pages[index] == null) return;
        // The first three tabs open only if their toggle is on; a missing toggle does not match
        // the pattern and so does not block. Pages 3 and 4 open whatever their toggle says.
        if (index < 3 && tabs[index] is { isOn: false }) return;
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == index);
    }

    public void SetGraphicsQuality(int index) => QualitySetting.Choose(Host, index);

    /// <summary>Panel types 0 buttons, 1 steering wheel, 2 tilt; stored as the saved game's one control type.</summary>
    public void SetPlayerControls(int controlsType)
    {
        _controlType = controlsType;
        // Passes this component because Choose starts the delayed save as a coroutine on it; a
        // number outside 0..2 is neither applied nor stored.
        if (ControllerOf(controlsType) is { } type) ControlTypeSetting.Choose(this, type);
    }

    /// <summary>Panel control types 0 buttons, 1 steering wheel, 2 tilt, as the vehicle package names them.</summary>
    public static MobileControllerType? ControllerOf(int controlsType) => controlsType switch
    {
        0 => MobileControllerType.TouchButtons,
        1 => MobileControllerType.SteeringWheel,
        2 => MobileControllerType.Tilt,
        _ => null,
    };

    public void ChooseWindow((int width, int height) size, bool fullScreen)
    {
        DesktopShortcuts.SetWindow(Host, size, fullScreen);
        // Rereads the resulting state, so choosing a size also clears the full-screen mark.
        ShowWindowChoice();
    }

    /// <summary>Marks the window's size and full-screen state as they are now (F11 may have changed them).</summary>
    public void ShowWindowChoice()
    {
        // In full screen all size toggles go off; in a window the one equal to the stored size is
        // on, or none if no size matches. Notifying here would call ChooseWindow, which calls this
        // method again.
        var size = DesktopShortcuts.StoredSize(Host);
        for (int i = 0; i < windowSizeToggles.Length; i++)
            windowSizeToggles[i]?.SetIsOnWithoutNotify(!Host.Screen.fullScreen && DesktopShortcuts.WindowSizes[i] == size);
        fullScreenToggle?.SetIsOnWithoutNotify(Host.Screen.fullScreen);
    }

    public void SetOnScreenControls(int value)
    {
        // Keeps the cast below within the three choices, since an enum cast does not check its
        // number.
        if (value is < 0 or > 2) return;
        Prefs.onScreenControls = value;
        Vehicle.onScreenControls = (OnScreenControls)value;
    }

    public void SetControlButtonsOrientation(bool lefthanded)
    {
        Prefs.leftHanded = lefthanded ? 1 : 0;
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The preference and Vehicle.automaticGear change in any scene; gearbox, lever and automatic
    /// reverse follow only where mobileButton exists.
    /// </summary>
    public void setAutoGear(bool auto)
    {
        Vehicle.automaticGear = auto;
        Prefs.autoGearValue = auto ? 1 : 0;
        if (mobileButton != null)
        {
            if (VehicleSceneManager.For(Host).activePlayerVehicle is { } v)
            {
                v.gearbox.semiAutomatic = false;
                v.gearbox.automatic = auto;
                // Returns the lever to 0 only from 0.1 upwards: 0.5 is reset, 0.05 stays. It moves
                // before ChangeGear so that first gear is set last.
                if (gearSlider?.GetComponentInChildren<Scrollbar>(true) is { } lever && lever.value >= 0.1f) lever.value = 0;
                // First gear, not neutral: an automatic box never leaves neutral by itself.
                v.ChangeGear(1);
            }
            // Follows the choice even when there is no active vehicle.
            Vehicle.automaticReverse = auto;
        }
        PlayerPrefs.Save();
    }

    public void setGasSlider(bool status)
    {
        Prefs.GasSlider = status ? 1 : 0;
        PlayerPrefs.Save();
    }

    /// <summary>
    /// True means miles per hour and is stored as 1; false means kilometres per hour.
    /// </summary>
    public void matricUnits(bool mph)
    {
        Vehicle.speedUnit = mph ? SpeedUnit.MilesPerHour : SpeedUnit.KilometersPerHour;
        Prefs.MPH = mph ? 1 : 0;
        PlayerPrefs.Save();
    }

    public void setButtonSensitivity()
    {
        // Applies without storing, so the preference keeps its old value until Save.
        if (buttonSensitivitySlider != null) Vehicle.touchSensitivity = buttonSensitivitySlider.value;
    }

    public void setTiltSensitivity()
    {
        if (tiltSensitivitySlider != null) Vehicle.tiltSensitivity = tiltSensitivitySlider.value;
    }

    public void SetSoundVolume()
    {
        // Looks the manager up again if Awake found none; with no manager the call does nothing.
        if (sfxSlider != null) (soundsManager ?? SoundsManager.Instance)?.ChangeSFXVolume(sfxSlider.value);
    }

    public void SetMusicVolume()
    {
        if (musicSlider != null) (soundsManager ?? SoundsManager.Instance)?.ChangeMusicVolume(musicSlider.value);
    }

    /// <summary>
    /// Stored as 1 or 0 because AssignChanges switches the toggle on only for 1.
    /// </summary>
    public void useVibration(bool isuse) => Prefs.isUseVibration = isuse ? 1 : 0;
}
