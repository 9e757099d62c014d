namespace Platform.Engine;

/// <summary>
/// Marks a loading screen: while one is shown, the frames belong to a load rather than to play, so the window can
/// say how long a load kept the player waiting and the frame report keeps loads apart from play.
/// </summary>
public sealed class LoadingScreen : Component
{
    protected override void OnEnable() => Host.Scenes.CountLoadingScreen(+1);
    protected override void OnDisable() => Host.Scenes.CountLoadingScreen(-1);
}
