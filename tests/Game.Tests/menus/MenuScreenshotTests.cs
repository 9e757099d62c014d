/*
 * Renders the menu screens in a real window and checks one known pixel of each saved picture. For
 * a screen name, Plan gives the scene, the save and the timed actions, and Probe gives the point
 * to look at and the colour rule. The test writes the prefs into a temporary folder, starts the
 * host on it, lets ShotScript carry out the actions, and reads the picture after the window has
 * closed. A new screen needs its name in Screens and an arm in both Plan and Probe, as their
 * default arms belong to existing screens.
 */
using System.Numerics;
using Game.core;
using Game.menus;
using Game.services;
using Platform.Engine;
using Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Game.Tests.menus;

/// <summary>
/// Opens each menu screen in a real window, drives it to the state to review, saves a screenshot into
/// bin/.../menu-screenshots and checks a few pixels. Skipped where no display is available (CI runs it under xvfb-run).
/// </summary>
public class MenuScreenshotTests
{
    public sealed class WindowTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// xUnit leaves out a theory whose Skip is set, so without a display no window is opened at
        /// all.
        /// </summary>
        public WindowTheoryAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under xvfb-run)";
        }
    }

    /// <summary>
    /// Seven screens give 7 rows at 1280x720, or 14 when the variable is exactly "1".
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "main-menu", "menu-settings", "mode-screen", "locked-mode", "level-selection", "showroom-trucks", "showroom-trailers" })
        {
            data.Add(screen, 1280, 720);
            if (Environment.GetEnvironmentVariable("MENU_SHOTS_FULL_HD") == "1") data.Add(screen, 1920, 1080);
        }
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Each_menu_screen_renders_its_panels_over_the_3D_view(string screen, int width, int height)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "menu-screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, $"{screen}-{width}x{height}.png");
        // Removes the picture of an earlier run, so that finding the file later proves this run
        // saved it. The folder is created first because File.Delete throws when the directory is
        // missing.
        File.Delete(path);
        var data = Directory.CreateTempSubdirectory("hh-shot").FullName;
        var errors = new List<LogEntry>();
        // The state is process-wide, so it is reset before the run and again in the finally block,
        // keeping other tests apart from this one.
        GameManager.ResetProcessState();
        try
        {
            var (scene, seed, firstSession, steps) = Plan(screen);
            // The prefs file must be in the folder before the host is created on it.
            SeedPrefs(data, seed, firstSession);
            using (var host = new WindowHost(new HostOptions { DataDir = data, LogToConsole = false }, width, height, false, 1))
            {
                // Subscribed before services and scenes are set up, so errors logged during those
                // steps are collected too.
                host.Log.Written += e => { if (e.Level == LogLevel.Error) errors.Add(e); };
                ServiceSdks.Install(host, new ServiceSettings { Offline = true });
                GameScenes.Register(host);
                host.Scenes.LoadScene(scene);
                var script = new GameObject(host, "Shot Script").AddComponent<ShotScript>(s => s.steps = steps);
                // The script has to outlive scene changes, or its remaining steps would not run.
                Component.DontDestroyOnLoad(script.gameObject);
                // The picture is taken at 3.5 s, after the latest scripted step at 2.0 s; a new
                // step must leave time for its result to be drawn.
                host.Run(new WindowRun { ScreenshotPath = path, ScreenshotAfter = 3.5, ExitAfter = 9 });
            }
            Assert.True(File.Exists(path), "no screenshot was saved");
            Assert.Empty(errors);
            // The image is held in native memory, so it is released in a finally block even when a
            // check fails.
            var image = RL.LoadImage(path);
            try
            {
                Assert.Equal(width, image.Width);
                // Points are fractions of the window, so one probe serves both sizes: 0.86, 0.86
                // is pixel 1100, 619 at 1280x720 and 1651, 928 at 1920x1080.
                var (px, py, expect) = Probe(screen);
                var c = RL.GetImageColor(image, (int)(px * width), (int)(py * height));
                Assert.True(expect(c), $"{screen}: unexpected colour {c.R},{c.G},{c.B} at {px},{py}");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            GameManager.ResetProcessState();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Ranges are used instead of exact colours; the bounds themselves are excluded, so a green of
    /// 120 or 200 fails.
    /// </summary>
    private static bool Orange(Raylib_cs.Color c) => c.R > 200 && c.G is > 120 and < 200 && c.B < 80;
    /// <summary>
    /// Besides being dark, the colour must not have more red than blue.
    /// </summary>
    private static bool DarkPanel(Raylib_cs.Color c) => c.R < 60 && c.G < 70 && c.B < 90 && c.B >= c.R;

    /// <summary>Where a screen shows something known: the play button, a panel, a card.</summary>
    private static (float x, float y, Func<Raylib_cs.Color, bool> expect) Probe(string screen) => screen switch
    {
        "main-menu" => (0.86f, 0.86f, Orange),
        "locked-mode" or "menu-settings" => (0.27f, 0.45f, DarkPanel),
        "level-selection" => (0.06f, 0.55f, Orange),
        "showroom-trucks" or "showroom-trailers" => (0.035f, 0.5f, DarkPanel),
        _ => (0.383f, 0.7f, DarkPanel),
    };

    /// <summary>
    /// Times are seconds since the script started. The rewards panel is closed at 1.4, before any
    /// press that needs the screen behind it. The default arm is the trailer showroom: SELECT at
    /// 1.2 leaves the trucks, Next at 1.6 moves on one trailer.
    /// </summary>
    private static (string scene, string save, int firstSession, (double at, Action act)[] steps) Plan(string screen) => screen switch
    {
        "main-menu" => ("MainMenu", "{}", 0, []),
        "menu-settings" => ("MainMenu", "{}", 2, [(1.4, CloseDailyRewards), (1.5, () => MenusFixture.Press(GameObject.Find("Menu Screen")!.transform.Find("Side Buttons")!.Find("SETTINGS")!.gameObject))]),
        "mode-screen" => ("MainMenu", "{\"Coins\":1250,\"OffroadModeLevels\":4}", 1, [(1.4, CloseDailyRewards)]),
        "locked-mode" => ("MainMenu", "{\"Coins\":1250}", 1, [(1.4, CloseDailyRewards), (2.0, () => Component.FindObjectOfType<HVN_MainMenu>()!.selectMode(0))]),
        "level-selection" => ("LevelSelection", "{\"Coins\":2450,\"OffroadModeLevels\":5}", 1, []),
        "showroom-trucks" => ("PlayerSelection", "{\"Coins\":2450}", 1, [(1.6, () => Component.FindObjectOfType<HVN_PlayerSelection>()!.Next())]),
        _ => ("PlayerSelection", "{\"Coins\":2450}", 1,
            [(1.2, () => Component.FindObjectOfType<HVN_PlayerSelection>()!.SELECT()), (1.6, () => Component.FindObjectOfType<HVN_PlayerSelection>()!.Next())]),
    };

    /// <summary>The daily rewards open by themselves when a reward is waiting; these shots are of the screen behind them.</summary>
    private static void CloseDailyRewards() => Component.FindObjectOfType<HVN_DailyRewards>()?.dailyRewardsPanel?.SetActive(false);

    /// <summary>
    /// The save goes in as a string under "Json", so it is JSON escaped inside JSON and not a
    /// nested object.
    /// </summary>
    private static void SeedPrefs(string dir, string save, int firstSession)
    {
        var prefs = new System.Text.Json.Nodes.JsonObject
        {
            ["ints"] = new System.Text.Json.Nodes.JsonObject { ["FirstSessionUser"] = firstSession },
            ["floats"] = new System.Text.Json.Nodes.JsonObject(),
            ["strings"] = new System.Text.Json.Nodes.JsonObject { ["Json"] = save },
        };
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs.ToJsonString());
    }

    /// <summary>Runs scripted actions at given times of real time since the run started.</summary>
    private sealed class ShotScript : Component
    {
        /// <summary>
        /// Must be sorted by time: the loop stops at the first step not yet due, so an earlier one
        /// behind it would run late.
        /// </summary>
        public (double at, Action act)[] steps = [];
        /// <summary>
        /// Index of the next step to run. It is advanced before the action is called, so a step
        /// that throws is not repeated in the next frame.
        /// </summary>
        private int _next;
        private double _clock;

        protected override void Update()
        {
            // Unscaled time keeps the script going when the game's time scale is changed. A long
            // frame from 1.3 to 1.6 runs the steps at 1.4 and 1.5 together, in order.
            _clock += Time.unscaledDeltaTime;
            while (_next < steps.Length && _clock >= steps[_next].at) steps[_next++].act();
        }
    }
}
