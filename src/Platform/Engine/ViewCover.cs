namespace Platform.Engine;

/// <summary>
/// Marks opaque UI that covers the whole window (a full-screen advert): while one is shown, the 3D view under it is
/// not drawn, as nobody would see it.
/// </summary>
public sealed class ViewCover : Component
{
    protected override void OnEnable() => Host.Screen.CountCover(+1);
    protected override void OnDisable() => Host.Screen.CountCover(-1);
}
