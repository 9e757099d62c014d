using Platform.Engine;

namespace Game.core;

/// <summary>Registers every scene of the game with its builder and opens the first one.</summary>
public static class GameScenes
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register(scenes.SplashScene.Name, scenes.SplashScene.Build);
        host.Scenes.Register(scenes.ShowcaseScene.Name, scenes.ShowcaseScene.Build);
        host.Scenes.Register(scenes.OffroadEnvironmentScene.Name, scenes.OffroadEnvironmentScene.Build);
        host.Scenes.Register(scenes.OffroadPreviewScene.Name, scenes.OffroadPreviewScene.Build);
        host.Scenes.Register(scenes.SnowEnvironmentScene.Name, scenes.SnowEnvironmentScene.Build);
        host.Scenes.Register(scenes.GamePlayScene.Name, scenes.GamePlayScene.Build);
        host.Scenes.Register(scenes.UiGalleryScene.Name, scenes.UiGalleryScene.Build);
        host.Scenes.Register(scenes.ProvingGroundScene.Name, scenes.ProvingGroundScene.Build);
        host.Scenes.Register(scenes.ConsentScene.Name, scenes.ConsentScene.Build);
        host.Scenes.Register(scenes.AdPreviewScene.Name, scenes.AdPreviewScene.Build);
        host.Scenes.Register(scenes.MainMenuScene.Name, scenes.MainMenuScene.Build);
        host.Scenes.Register(scenes.LevelSelectionScene.Name, scenes.LevelSelectionScene.Build);
        host.Scenes.Register(scenes.PlayerSelectionScene.Name, scenes.PlayerSelectionScene.Build);
        RegisterPlaceholders(host);
        scenes.ProgressionPanelsScene.Register(host);
    }

    /// <summary>Scenes of the chain that have no screen of their own yet still open, so the chain never stalls.</summary>
    private static void RegisterPlaceholders(GameHost host)
    {
        foreach (var name in Enum.GetNames<Scenes>())
            if (!host.Scenes.IsRegistered(name)) host.Scenes.Register(name, scenes.PlaceholderScene.Builder(name));
    }

    /// <summary>Every start passes the consent step, which opens the splash screen.</summary>
    public static void Boot(GameHost host) => host.Scenes.LoadScene(scenes.ConsentScene.Name);
}
