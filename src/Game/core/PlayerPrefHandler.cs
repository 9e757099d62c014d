/*
 * Keeps one handler alive across scene loads and exposes the stored settings as properties. Awake
 * claims the static Instance or destroys the newcomer, and OnDestroy gives the claim up. The
 * properties hold no copy of their own: each read and write goes straight to PlayerPrefs, and the
 * default in the getter applies until a value is stored.
 */
using Platform.Engine;

namespace Game.core;

/// <summary>Typed access to the settings keys. The first handler lives across scenes; later ones remove themselves.</summary>
public sealed class PlayerPrefHandler : Component
{
    public static PlayerPrefHandler? Instance;

    protected override void Awake()
    {
        // A destroyed handler that is still referenced does not block a new one from taking over.
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and without this check it would clear the
        // reference to the surviving handler.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Key texts differ from property names here and below, and they are what finds a stored value.
    /// Changing one makes players fall back to the default, here 1.
    /// </summary>
    public int qualitySettings { get => PlayerPrefs.GetInt("QualitySetting", 1); set => PlayerPrefs.SetInt("QualitySetting", value); }
    public float sfxVolume { get => PlayerPrefs.GetFloat("sfxVolume", 1); set => PlayerPrefs.SetFloat("sfxVolume", value); }
    public float musicVolume { get => PlayerPrefs.GetFloat("MUSIC_VOLUME", 1); set => PlayerPrefs.SetFloat("MUSIC_VOLUME", value); }
    public float buttonSensitlvity { get => PlayerPrefs.GetFloat("buttonSensitlvity", 3); set => PlayerPrefs.SetFloat("buttonSensitlvity", value); }
    public float tiltSensitlvity { get => PlayerPrefs.GetFloat("tiltSensitlvity", 2); set => PlayerPrefs.SetFloat("tiltSensitlvity", value); }
    public int leftHanded { get => PlayerPrefs.GetInt("LEFT_HANDED", 0); set => PlayerPrefs.SetInt("LEFT_HANDED", value); }
    /// <summary>1 (the default) automatic gears, 0 manual.</summary>
    public int autoGearValue { get => PlayerPrefs.GetInt("AUTOGEAR", 1); set => PlayerPrefs.SetInt("AUTOGEAR", value); }
    public int controlsValue { get => PlayerPrefs.GetInt("Controls", 0); set => PlayerPrefs.SetInt("Controls", value); }
    /// <summary>When the on-screen driving controls show: 0 while driving by touch or mouse, 1 always, 2 never.</summary>
    public int onScreenControls { get => PlayerPrefs.GetInt(OnScreenControlsKey, 0); set => PlayerPrefs.SetInt(OnScreenControlsKey, value); }
    /// <summary>
    /// Public so that other code can reach the same stored value without a handler instance.
    /// </summary>
    public const string OnScreenControlsKey = "OnScreenControls";
    public int MPH { get => PlayerPrefs.GetInt("MPH", 0); set => PlayerPrefs.SetInt("MPH", value); }
    public int GasSlider { get => PlayerPrefs.GetInt("GasSlider", 0); set => PlayerPrefs.SetInt("GasSlider", value); }
    public int isUseVibration { get => PlayerPrefs.GetInt("usevibration", 1); set => PlayerPrefs.SetInt("usevibration", value); }
}
