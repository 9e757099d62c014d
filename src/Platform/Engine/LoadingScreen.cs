namespace Platform.Engine;

/// <summary>
/// Marks a loading screen, which covers the whole window: while one is shown, the frames belong to a load rather
/// than to play (the window says how long a load kept the player waiting, the frame report keeps loads apart from
/// play) and the 3D view under it is not drawn.
/// </summary>
public sealed class LoadingScreen : Component
{
    protected override void OnEnable() => Host.Scenes.CountLoadingScreen(+1);
    protected override void OnDisable() => Host.Scenes.CountLoadingScreen(-1);
}
