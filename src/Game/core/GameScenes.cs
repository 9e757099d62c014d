using Platform.Engine;

namespace Game.core;

/// <summary>Registers every scene of the game with its builder and opens the first one.</summary>
public static class GameScenes
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register("SplashScreen", _ => { });
        host.Scenes.Register(scenes.ShowcaseScene.Name, scenes.ShowcaseScene.Build);
        host.Scenes.Register(scenes.UiGalleryScene.Name, scenes.UiGalleryScene.Build);
        host.Scenes.Register(scenes.ProvingGroundScene.Name, scenes.ProvingGroundScene.Build);
        scenes.ProgressionPanelsScene.Register(host);
    }

    public static void Boot(GameHost host) => host.Scenes.LoadScene("SplashScreen");
}
