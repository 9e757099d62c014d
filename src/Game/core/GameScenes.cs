using Platform.Engine;

namespace Game.core;

/// <summary>Registers every scene of the game with its builder and opens the first one.</summary>
public static class GameScenes
{
    private static readonly (string name, Action<Scene> build)[] Builders =
    [
        (scenes.SplashScene.Name, scenes.SplashScene.Build),
        (scenes.ShowcaseScene.Name, scenes.ShowcaseScene.Build),
        .. scenes.world.Worlds.Scenes,
        (scenes.GamePlayScene.Name, scenes.GamePlayScene.Build),
        (scenes.FarmingModeScene.Name, scenes.FarmingModeScene.Build),
        (scenes.UiGalleryScene.Name, scenes.UiGalleryScene.Build),
        (scenes.ProvingGroundScene.Name, scenes.ProvingGroundScene.Build),
        (scenes.ConsentScene.Name, scenes.ConsentScene.Build),
        (scenes.AdPreviewScene.Name, scenes.AdPreviewScene.Build),
        (scenes.MainMenuScene.Name, scenes.MainMenuScene.Build),
        (scenes.LevelSelectionScene.Name, scenes.LevelSelectionScene.Build),
        (scenes.PlayerSelectionScene.Name, scenes.PlayerSelectionScene.Build),
    ];

    /// <summary>Every scene name <c>--scene</c> accepts, in a stable order.</summary>
    public static IEnumerable<string> Names =>
        Builders.Select(b => b.name).Concat(scenes.FarmWorkScene.Scenes.Select(s => s.name)).Concat(Enum.GetNames<Scenes>()).Concat(scenes.ProgressionPanelsScene.Names).Distinct();

    public static void Register(GameHost host)
    {
        foreach (var (name, build) in Builders) host.Scenes.Register(name, build);
        scenes.world.Worlds.RegisterPreparations(host);
        foreach (var (name, build) in scenes.FarmWorkScene.Scenes) host.Scenes.Register(name, build);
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
