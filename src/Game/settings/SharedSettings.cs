using System.Collections;
using Game.core;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.settings;

/// <summary>
/// The graphics quality: one stored value ("QualitySetting") that the consent step picks on an install's first
/// start, the menu's stepper and the graphics tab show and write, and every level reads.
/// </summary>
public static class QualitySetting
{
    public const string Key = "QualitySetting";
    private const int Default = 1;

    public static bool IsChosen => PlayerPrefs.HasKey(Key);

    /// <summary>The stored level, 0 low .. 2 high.</summary>
    public static int Stored => Math.Clamp(PlayerPrefs.GetInt(Key, Default), 0, 2);

    /// <summary>Stores a level the player (or the first start) chose and applies it.</summary>
    public static void Choose(GameHost host, int level)
    {
        PlayerPrefs.SetInt(Key, Math.Clamp(level, 0, 2));
        PlayerPrefs.Save();
        Apply(host);
    }

    /// <summary>Applies the stored level to the engine and to the levels' view distance.</summary>
    public static void Apply(GameHost host)
    {
        host.Quality.SetQualityLevel(Stored);
        GameManager.Instance.qualitySettingIndex = Stored;
    }
}

/// <summary>
/// The on-screen driving controls: one stored value, the saved game's <c>Conrtols</c> (numbered as the vehicle
/// package numbers its controller types), written by the menu, the settings panel and the level's switch.
/// </summary>
public static class ControlTypeSetting
{
    /// <summary>The stored type; a saved game without one (or an unknown number) drives with the touch buttons.</summary>
    public static MobileControllerType Stored =>
        SaveData.Instance?.Conrtols is int n && Enum.IsDefined((MobileControllerType)n) ? (MobileControllerType)n : MobileControllerType.TouchButtons;

    /// <summary>Applies <paramref name="type"/> at once and saves the game 0.2 s of real time later.</summary>
    public static void Choose(Component owner, MobileControllerType type)
    {
        VehicleSettings.For(owner.Host).controllerType = type;
        if (SaveData.Instance is not { } save) return;
        save.Conrtols = (int)type;
        owner.StartCoroutine(SaveSoon());
    }

    private static IEnumerator SaveSoon()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        HVN_SaveLoad.SaveProgress();
    }
}
