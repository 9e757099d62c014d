/*
 * Runs as a single coroutine begun in Start. It may first sample two frames and lower the
 * resolution, then activates the listed objects in list order and destroys its own object. Waits
 * count real time, so a zero time scale does not stall it.
 */
using System.Collections;
using Platform.Engine;

namespace Game.core;

/// <summary>Switches a scene's heavy objects on one by one at start-up, after an optional check of the frame rate.</summary>
public sealed class EnableComponentsInOrder : Component
{
    public const float SlowFramesPerSecond = 29f;

    public float delayValue = 0.02f;
    public List<GameObject> componentsToEnableWithDelay = new();
    public bool isSetReslution;

    protected override void Start() => StartCoroutine(EnableComponentsInOrderWithDelays());

    public IEnumerator EnableComponentsInOrderWithDelays()
    {
        var wait = new WaitForSecondsRealtime(delayValue);
        if (isSetReslution)
        {
            yield return wait;
            bool firstSlow = IsSlowFrame();
            yield return wait;
            bool secondSlow = IsSlowFrame();
            // Both samples must be slow, so one long frame changes nothing: 0.04 s is 25 frames
            // per second and counts, 0.02 s is 50 and does not.
            if (firstSlow && secondSlow)
            {
                var screen = Host.Screen;
                if (screen.orientation == ScreenOrientation.LandscapeLeft) screen.SetResolution(1280, 720, true);
                else screen.SetResolution(720, 1280, true);
            }
        }
        yield return wait;
        foreach (var obj in componentsToEnableWithDelay)
        {
            obj.SetActive(true);
            yield return wait;
        }
        yield return wait;
        Destroy(gameObject);
    }

    private bool IsSlowFrame() => Time.unscaledDeltaTime > 0 && 1f / Time.unscaledDeltaTime < SlowFramesPerSecond;
}
