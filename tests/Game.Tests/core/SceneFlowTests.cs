/*
 * Checks what the player sees between and over scenes: the splash wait, the loading bar, the
 * screen fader, the reward counter and timed messages. The tests advance the fixture's host by
 * frames or seconds and then look at the component, so the expected times are host time, not wall
 * time. Where something has to work over a paused game, the test sets timeScale to 0 first and
 * relies on unscaled time.
 */
using System.Collections;
using Game.core;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.Tests.core;

public class SceneFlowTests
{
    /// <summary>
    /// Runs until the named scene is active and returns the seconds it took in unscaled time, which
    /// also counts while the game is paused. The test fails if the scene has not opened within max
    /// seconds.
    /// </summary>
    private static double RunUntilScene(GameFixture f, string scene, double max = 30)
    {
        double start = f.Host.Time.unscaledTimeAsDouble;
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.GetActiveScene().name == scene, max), $"{scene} did not open");
        return f.Host.Time.unscaledTimeAsDouble - start;
    }

    /// <summary>
    /// With StartShowAppOpen at 0 the menu opens after about 4 seconds, and with 1 after about 12.
    /// </summary>
    [Theory]
    [InlineData(0, 4.0)]
    [InlineData(1, 12.0)]
    public void TheSplashCreatesTheSavedGameAndOpensTheMainMenuAfterItsWait(int appOpenArmed, double expected)
    {
        using var f = new GameFixture();
        f.Host.Prefs.SetInt("StartShowAppOpen", appOpenArmed);
        GameScenes.Register(f.Host);
        f.Host.Scenes.LoadScene("SplashScreen");
        f.Host.RunFrames(2);
        Assert.True(f.Host.Prefs.HasKey("Json")); // stored before the menu opens
        Assert.True(GameManager.Instance.Initialized);
        var elapsed = RunUntilScene(f, "MainMenu");
        // Two frames have run before the timing starts, so the measured wait can come out slightly
        // short. The range allows 3.9 to 4.2 for the first case.
        Assert.InRange(elapsed, expected - 0.1, expected + 0.2);
    }

    private sealed class Loader : Component
    {
        public readonly List<float> Shown = new();
        public void Go(string scene) => StartCoroutine(SceneLoading.Load(scene, Shown.Add, new LoadingStyle(true, false)));
    }

    [Fact]
    public void TheLoadingBarReadsOneOnceTheLoadReachesNinetyPercent()
    {
        using var f = new GameFixture();
        f.Host.Scenes.Register("Next", _ => { });
        var keeper = new GameObject("loader");
        // The loader runs the loading coroutine, so it has to outlive the scene being replaced.
        Component.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<Loader>();
        f.Host.Time.timeScale = 0; // a paused game loads all the same
        loader.Go("Next");
        RunUntilScene(f, "Next", 2);
        Assert.Equal(0f, loader.Shown[0]);
        Assert.Equal(1f, loader.Shown[^1]);
        // Progress from 0.9 up is shown as a full 1, so the bar does not stop just short of the
        // end.
        Assert.DoesNotContain(loader.Shown, p => p >= 0.9f && p < 1f);
    }

    private static (ScreenFader fader, Image image) Fader(GameFixture f)
    {
        var holder = new GameObject("Fader Canvas");
        var overlay = new GameObject("Overlay", holder.transform);
        var image = overlay.AddComponent<Image>(i => i.color = Color.black);
        // The image is assigned in the callback because the fader is expected to have switched it
        // off as soon as AddComponent returns, before any frame runs.
        var fader = overlay.AddComponent<ScreenFader>(s => s._image = image);
        return (fader, image);
    }

    [Fact]
    public void FadeInOutIsDarkAtHalfTimeRunsItsActionsAndClears()
    {
        using var f = new GameFixture(frameTime: 0.01f);
        var (fader, image) = Fader(f);
        Assert.False(image.gameObject.activeSelf);
        double? aAt = null, bAt = null;
        double t0 = f.Host.Time.timeAsDouble;
        // With both durations at 1 the screen is black by 0.5 s, the first action runs at about
        // 1.5 s and the second at about 2.0 s. The two runs below stop at 0.53 s and 2.13 s, just
        // past the dark point and the end.
        fader.FadeInOut(1, 1, () => aAt = f.Host.Time.timeAsDouble - t0, () => bAt = f.Host.Time.timeAsDouble - t0);
        f.Host.RunFor(0.53);
        Assert.Equal(1f, image.alpha, 2);
        f.Host.RunFor(1.6);
        Assert.InRange(aAt!.Value, 1.5, 1.54);
        Assert.InRange(bAt!.Value, 2.0, 2.06);
        Assert.False(image.gameObject.activeSelf);
    }

    [Fact]
    public void ALaterFaderRemovesItsHolderAndTheFirstSurvivesLoads()
    {
        using var f = new GameFixture();
        f.Host.Scenes.Register("Next", _ => { });
        var (first, _) = Fader(f);
        var (second, _) = Fader(f);
        f.Host.Scenes.LoadScene("Next");
        f.Host.RunFrames(2);
        // The first fader stays the shared one and survives the load, while the later one is
        // destroyed, so references to a newer fader do not last.
        Assert.Same(first, ScreenFader.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// From 0 to 500 the stride is 500 / 50 = 10, giving 51 texts with the start included. From 100
    /// to 120 there are fewer than fifty steps to take, so the stride is 1 and 21 texts appear.
    /// Equal ends show a single text.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 51, 10)]
    [InlineData(100, 120, 21, 1)]
    [InlineData(0, 0, 1, 0)]
    public void CountingShowsAtMostFiftyStepsAndEndsOnTheTarget(int start, int end, int shown, int stride)
    {
        using var f = new GameFixture();
        var go = new GameObject("counter");
        var text = go.AddComponent<Text>();
        var counter = go.AddComponent<DelayedCounter>();
        var seen = new List<string>();
        f.Host.Time.timeScale = 0; // reward counters run in real time over a paused game
        counter.StartCounting(start, end);
        // Runs at least 360 frames, six seconds, even when the target shows earlier, so that a
        // text changing after the end is noticed. It gives up after 600.
        for (int i = 0; i < 600 && (seen.Count == 0 || seen[^1] != end.ToString() || i < 60 * 6); i++)
        {
            // Only changes are recorded, once per frame. Two steps within one frame would lose a
            // text and make the count below too small.
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
            f.Host.Step(1f / 60f);
        }
        Assert.Equal(shown, seen.Count);
        Assert.Equal(end.ToString(), seen[^1]);
        if (shown > 1) Assert.Equal((start + stride).ToString(), seen[1]);
    }

    [Fact]
    public void ASecondCountReplacesTheRunningOneAndABackwardsCountEndsAtOnce()
    {
        using var f = new GameFixture();
        var go = new GameObject("counter");
        var text = go.AddComponent<Text>();
        var counter = go.AddComponent<DelayedCounter>();
        counter.StartCounting(0, 1000);
        f.Host.RunFor(0.25);
        // The target lies below the start, so it is shown at once without counting. The two
        // seconds that follow would reveal the first count if it were still writing.
        counter.StartCounting(50, 10);
        Assert.Equal("10", text.text);
        f.Host.RunFor(2);
        Assert.Equal("10", text.text);
    }

    [Fact]
    public void AMessageFadesInStaysAndFadesOutInAboutTwoPointSixSeconds()
    {
        using var f = new GameFixture(frameTime: 0.01f);
        var go = new GameObject("message");
        var text = go.AddComponent<Text>();
        go.SetActive(false);
        // The message object starts switched off, and ShowMessage turns it on at alpha 0. The 2 is
        // the stay in seconds and the fades add about 0.6, so it is still active at 2.5 s and off
        // at 2.7 s.
        Helper.ShowMessage(text, "You don't have enough coins yet!", Color.red, 2);
        Assert.True(go.activeSelf);
        Assert.Equal("You don't have enough coins yet!", text.text);
        Assert.Equal(0f, text.alpha);
        f.Host.RunFor(1);
        Assert.Equal(1f, text.alpha, 2);
        f.Host.RunFor(1.5);
        Assert.True(go.activeSelf);
        f.Host.RunFor(0.2);
        Assert.False(go.activeSelf);
    }
}
