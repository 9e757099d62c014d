using System.Collections;
using Platform.Engine;

namespace Game.core;

/// <summary>How one scene controller's loading routine behaves; the steps are shared.</summary>
public readonly record struct LoadingStyle(bool ResetBarFirst, bool HideBanner);

/// <summary>The loading routine every scene controller runs behind its loading panel.</summary>
public static class SceneLoading
{
    /// <summary>The engine holds a finished load at this progress until it switches scenes.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>
    /// Lets the caller's loading panel show for a frame, then loads <paramref name="sceneName"/> in single mode and
    /// shows its progress, reading 1 once the load reaches 0.9. The caller shows its loading panel first.
    /// </summary>
    public static IEnumerator Load(string sceneName, Action<float>? showProgress, LoadingStyle style, Action? hideBanner = null)
    {
        if (style.ResetBarFirst) showProgress?.Invoke(0f);
        if (style.HideBanner) hideBanner?.Invoke();
        // One frame, not a fixed wait: the panel is on screen, and a paused game (no game time) loads all the same.
        yield return null;
        var op = GameHost.Current.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!op.isDone)
        {
            showProgress?.Invoke(op.progress >= ReadyProgress ? 1f : op.progress);
            yield return null;
        }
    }
}
