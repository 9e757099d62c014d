using Game.core;
using Game.services;
using Platform.Engine;

namespace Game.scenes.menus;

/// <summary>What every menu scene needs before its controller starts.</summary>
public static class MenuScenes
{
    public const string DeveloperPage = "https://play.google.com/store/apps/dev?id=HaulHarvestStudio";

    /// <summary>The shared mode and level holder, created when no earlier scene made it (a menu opened directly).</summary>
    public static void EnsureShared()
    {
        if (DataSetter.Instance == null) new GameObject("DataSetter").AddComponent<DataSetter>();
    }

    public static ServicesContent.Links Links => ServiceSdks.Of(GameHost.Current).Content.links;
}
