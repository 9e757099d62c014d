/*
 * Checks how the game's shared objects behave: the manager's lost status and level timer, the
 * settings kept in preferences, and two singletons that treat a second instance in opposite ways.
 * Each test creates a GameFixture before touching a static Instance and lets using dispose it at
 * the end.
 */
using Game.core;
using Platform.Engine;

namespace Game.Tests.core;

public class GameStateTests
{
    /// <summary>
    /// Stands in for the level controller and counts the checks, so a repeated call shows up as a
    /// number.
    /// </summary>
    private sealed class FakeLevel : Component, ILevelController
    {
        public int Checks;
        public bool TimerPaused { get; set; }
        public void OnLevelCheck() => Checks++;
    }

    [Fact]
    public void LosingTwiceChecksTheLevelOnceAndWarns()
    {
        using var f = new GameFixture();
        // Nothing hands this level to the manager, so it has to be in the scene before GameLoose
        // is called.
        var level = new GameObject("controller") { tag = "GameController" }.AddComponent<FakeLevel>();
        GameManager.Instance.GameLoose(0);
        GameManager.Instance.GameLoose(1);
        Assert.Equal(1, level.Checks);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning && e.Message == "Game loose being called multiple times !");

        new GameObject("demo").AddComponent<HVNDemo>().PauseTimer();
        Assert.True(level.TimerPaused);
        GameManager.Instance.ResumeTimer();
        Assert.False(level.TimerPaused);
    }

    [Fact]
    public void FirstSessionUserLivesInThePreferences()
    {
        using var f = new GameFixture();
        Assert.Equal(0, GameManager.Instance.FirstSessionUser);
        GameManager.Instance.FirstSessionUser = 1;
        Assert.Equal(1, f.Host.Prefs.GetInt("FirstSessionUser"));
    }

    [Fact]
    public void SettingsReadTheirDefaultsWithoutWritingAndStoreWhatTheyAreGiven()
    {
        using var f = new GameFixture();
        var h = new GameObject("prefs").AddComponent<PlayerPrefHandler>();
        Assert.Equal((1, 1f, 1f, 3f, 2f, 1), (h.qualitySettings, h.sfxVolume, h.musicVolume, h.buttonSensitlvity, h.tiltSensitlvity, h.isUseVibration));
        Assert.Equal((0, 1, 0, 0, 0), (h.leftHanded, h.autoGearValue, h.controlsValue, h.MPH, h.GasSlider));
        Assert.False(f.Host.Prefs.HasKey("QualitySetting"));
        // The default read above is already 1, so passing through 0 makes the final 1 a real
        // change of value.
        h.isUseVibration = 0;
        h.isUseVibration = 1;
        Assert.Equal(1, f.Host.Prefs.GetInt("usevibration"));

        var second = new GameObject("prefs again").AddComponent<PlayerPrefHandler>();
        // The second handler is gone after one frame and the first stays Instance, unlike
        // DataSetter below, where the newest wins.
        f.Host.RunFrames(1);
        Assert.Same(h, PlayerPrefHandler.Instance);
        Assert.True(second.gameObject.IsDestroyed);
    }

    [Fact]
    public void TheLatestDataSetterIsShared()
    {
        using var f = new GameFixture();
        new GameObject("a").AddComponent<DataSetter>();
        var b = new GameObject("b").AddComponent<DataSetter>();
        Assert.Same(b, DataSetter.Instance);
    }
}
