using Game.audio;
using Game.core;
using Game.gameplay;
using Game.menus;
using Game.services;
using Game.settings;
using Platform.Engine;
using Platform.Rendering;
using Platform.Sdk;
using Platform.UI;

namespace Game.Tests.SceneTests;

/// <summary>
/// A fresh install started the way a player starts it: every scene of the chain is built by its own builder, and
/// each is checked for the components that belong there and for their wiring (a control that does what it says,
/// a panel that appears when it is due). Removing any one of them from its scene fails this census.
/// </summary>
public sealed class PlayerStart : IDisposable
{
    public readonly GameFixture Game = new();
    public HeadlessHost Host => Game.Host;
    public ServiceSdks Sdks { get; }

    /// <param name="attended">A player answers the adverts (they do not close by themselves after a second).</param>
    public PlayerStart(bool attended = false, params (string key, object value)[] remote)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RemoteConfigDefaults.DocumentPath))!.AsObject();
        // No pause between interstitials, so every placement of a walk can show; the prompts are due at once.
        doc["CappingTime"] = 0;
        doc["RateUsOnLevel"] = 1;
        doc["CurrentVersion"] = 99;
        doc["InteractiveAdIdleTime"] = 6;
        foreach (var (k, v) in remote) doc[k] = System.Text.Json.JsonSerializer.SerializeToNode(v);
        var path = Path.Combine(Game.DataDir, "remote.json");
        File.WriteAllText(path, doc.ToJsonString());
        Sdks = ServiceSdks.Install(Host, new ServiceSettings
        {
            RemoteConfigSource = path,
            InstallSource = "mintegral_int",
            Ads = new AdNetworkSettings { LoadDelay = 0.3f, InterstitialSeconds = 1f, RewardedSeconds = 3f },
            AutoCloseAfter = attended ? null : 1f,
        });
        GameScenes.Register(Host);
    }

    public string ActiveScene => Host.Scenes.GetActiveScene().name;

    public void RunUntilScene(string name, double maxSeconds = 15) =>
        Assert.True(Host.RunUntil(() => ActiveScene == name, maxSeconds), $"{name} did not open; still in {ActiveScene}");

    public T Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>(true) ?? throw new Xunit.Sdk.XunitException(typeof(T).Name + " is not in " + ActiveScene);

    /// <summary>The object of that name that is showing (or any, when none shows).</summary>
    public GameObject Named(string name) =>
        Host.Scenes.Search(g => g.name == name && g.activeInHierarchy, true) ?? Host.Scenes.Search(g => g.name == name, true)
        ?? throw new Xunit.Sdk.XunitException($"no object '{name}' in {ActiveScene}");

    public static void Press(GameObject? obj)
    {
        var b = obj?.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b!.IsInteractable() && b.gameObject.activeInHierarchy, b.name + " cannot be pressed");
        b.OnSubmit();
    }

    public static void Press(Button? b) => Press(b?.gameObject);

    public bool Logged(string analyticsEvent)
    {
        var path = Path.Combine(Game.DataDir, "analytics.jsonl");
        return File.Exists(path) && File.ReadAllLines(path).Any(l => l.Contains($"\"name\":\"{analyticsEvent}\""));
    }

    /// <summary>Presses a panel's close control and runs until the interstitial it asked for has been shown (and closed).</summary>
    public void CloseAndExpect(GameObject panel, string tag)
    {
        Assert.True(Host.RunUntil(() => Sdks.Presenter.Current == null && HVN_AdsManager.IsInterstitialLoaded(), 15), "no interstitial is ready");
        Press(panel.GetComponentsInChildren<Button>(true).First(b => b.name.EndsWith("Close", StringComparison.Ordinal)));
        Assert.True(Host.RunUntil(() => Logged(tag), 5), $"closing {panel.name} showed no \"{tag}\" interstitial");
    }

    public void Dispose() => Game.Dispose();
}

public class SceneCensusTests
{
    [Fact]
    public void Every_scene_of_a_players_start_carries_and_wires_its_components()
    {
        using var p = new PlayerStart();
        GameScenes.Boot(p.Host);
        p.Host.RunFrames(3);

        // Consent: the dialog with its No, which leaves the logo and a way back; the screen stays awake.
        var consent = p.Find<ConsentScript>();
        Assert.Equal(Screen.NeverSleep, p.Host.Screen.sleepTimeout);
        Assert.True(consent.dialog!.activeSelf);
        PlayerStart.Press(consent.dialog.transform.Find("No")!.gameObject);
        Assert.False(consent.dialog.activeSelf);
        Assert.True(consent.logo!.activeSelf);
        p.Host.RunFor(1.5);
        Assert.Equal("Consent", p.ActiveScene);
        PlayerStart.Press(p.Named("AskAgain"));
        Assert.True(consent.dialog.activeSelf);
        PlayerStart.Press(consent.dialog.transform.Find("Yes")!.gameObject);

        // Main menu: the update panel (the remote version is newer), our games, the close placements.
        p.RunUntilScene("MainMenu", 30);
        p.Host.RunFor(2);
        Assert.True(p.Find<UpdateNotification>().updatePanel!.activeSelf);
        var promotion = p.Find<CrossPromotionAdHandler>();
        Assert.NotEmpty(promotion.ads);
        Assert.Contains(promotion.ads, a => a.title == Helper.FindChildByName(promotion.gameObject, "Title")!.GetComponent<Text>()!.text);
        p.Find<UpdateNotification>().updatePanel!.SetActive(false);

        var settings = p.Find<SettingsHandler>();
        settings.gameObject.SetActive(true);
        p.CloseAndExpect(settings.gameObject, "SettingCloseAD");
        var daily = p.Named("Daily Rewards Panel");
        daily.SetActive(true);
        p.CloseAndExpect(daily, "DailyRwCloseAD");
        var achievements = p.Named("Achievements Panel");
        achievements.SetActive(true);
        p.CloseAndExpect(achievements, "AchievementCloseAD");

        var menu = p.Find<HVN_MainMenu>();
        PlayerStart.Press(menu.menuScreen!.transform.Find("Play")!.gameObject);
        PlayerStart.Press(menu.offroadModebtn);
        p.RunUntilScene("LevelSelection");
        p.Host.RunFor(1.5);

        // Level selection: the partner studio's banner cycles its games.
        var partner = p.Find<HVN_CrossPromotion>();
        Assert.NotEmpty(HVN_CrossPromotion.PromoGames);
        Assert.Contains(HVN_CrossPromotion.PromoGames, g => g.Name == Helper.FindChildByName(partner.gameObject, "Title")!.GetComponent<Text>()!.text);
        var levels = p.Find<HVN_LevelSelection>();
        PlayerStart.Press(levels.LevelButtons[0]);
        PlayerStart.Press(levels.PlayBtn);
        p.RunUntilScene("PlayerSelection");
        p.Host.RunFor(1.5);

        // The showroom: back from the trucks leaves with its advert; purple paint confirmed goes to the level.
        Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current == null && HVN_AdsManager.IsInterstitialLoaded(), 15));
        PlayerStart.Press(p.Named("Back"));
        Assert.True(p.Host.RunUntil(() => p.Logged("PlayerSelectionBackAD"), 5), "leaving the showroom showed no advert");
        p.RunUntilScene("LevelSelection");
        p.Host.RunFor(1.5);
        levels = p.Find<HVN_LevelSelection>();
        PlayerStart.Press(levels.LevelButtons[0]);
        PlayerStart.Press(levels.PlayBtn);
        p.RunUntilScene("PlayerSelection");
        p.Host.RunFor(1.5);
        var showroom = p.Find<HVN_PlayerSelection>();
        int purple = Array.FindIndex(showroom.customzetionsColors, c => c.ToHex() == "#8E44AD");
        showroom.onSelectColor(purple);
        PlayerStart.Press(showroom.Selection_UI.PlayLevelsBtn);
        PlayerStart.Press(showroom.Selection_UI.PlayLevelsBtn);
        p.RunUntilScene("GamePlay");
        Assert.True(p.Host.RunUntil(() => HVN_GameController.instance?.player != null, 10));
        p.Host.RunFor(1);
        var gc = HVN_GameController.instance!;

        // The level: the truck in its paint, one music source under the music group, the weather and its sky shown
        // over the environment, turn hints on the bends, the level tools, the settings behind the pause menu.
        Assert.Equal("#8E44AD", gc.playerVehicleController!.specs.CabColor);
        Assert.Null(SoundsManager.Instance!.playingTrack);
        Assert.Equal(GameAudio.GameplayMusicGroup, gc.SFX_Elements.bgsource!.outputAudioMixerGroup!.name);
        var weather = EnvironmentChanger.Instance!;
        Assert.NotNull(weather.RainParticles);
        Assert.NotNull(weather.SnowParticles);
        Assert.Equal(weather.SkyFor(weather.randomEnvSelection), RenderSettings.Of(p.Host).sky);
        // The world's dressing: grass by the tracks from medium quality, the marsh's rippling pools, lit windows.
        var dressing = p.Host.Scenes.FindObjectsOfType<MeshRenderer>(true);
        Assert.Contains(dressing, r => r.gameObject.name.StartsWith("Grass", StringComparison.Ordinal) && r.minQuality == 1);
        Assert.Contains(dressing, r => r.gameObject.name == "Pools" && r.finish == SurfaceFinish.Water);
        Assert.Contains(dressing, r => r.gameObject.name == "Lit Windows" && r.emissive);
        var hints = gc.CurrentLevelData!.LevelObject!.GetComponentsInChildren<PlayerDetection>(true);
        Assert.NotEmpty(hints);
        PlayerStart.Press(gc.Game_Elements.objScreenOk);
        foreach (var tool in new[] { "Radio", "Hint", "Control Type" }) Assert.True(p.Named(tool).activeInHierarchy, tool + " is not on the driving screen");
        gc.Game_Elements.PauseMenu!.SetActive(true);
        gc.PauseGame();
        PlayerStart.Press(gc.Game_Elements.PauseMenu.transform.Find("Panel")!.Find("Settings")!.gameObject);
        var levelSettings = p.Host.Scenes.FindObjectsOfType<SettingsHandler>(true).Single(s => s.gameObject.activeInHierarchy);
        Assert.NotNull(levelSettings.mobileButton);
        levelSettings.gameObject.SetActive(false);
        gc.ResumeGame();

        // Left alone, the idle advert counts down.
        var idle = InteractiveAd.Instance!;
        Assert.True(idle.isInterAd);
        Assert.True(p.Host.RunUntil(() => idle.canv!.activeSelf, 10), "the idle advert never came up");

        // Completed: the offer screen counts down over the completion panel; leaving the level brings the rating prompt.
        Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current == null, 10));
        gc.LevelCompleteCalling();
        var complete = gc.Game_Elements.LevelCompletePanel!;
        Assert.NotNull(complete.GetComponent<CheckRateUs>());
        var offer = complete.GetComponentInChildren<InterstitialRewardedWork>(true)!;
        Assert.True(p.Host.RunUntil(() => offer.interstitailScreen!.activeSelf, 8), "the rewarded offer was not shown");
        gc.MainMenu();
        p.RunUntilScene("MainMenu");
        Assert.True(p.Host.RunUntil(() => RateUsManager.Instance!.AllCanvas!.activeSelf, 5), "the rating prompt did not appear");
        Assert.Equal(0, p.Game.Logged.Count(e => e.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_alone_reach_farming_level_1_after_snow_level_3_or_one_video_and_it_carries_the_level_services(bool byVideo)
    {
        using var p = new PlayerStart();
        GameManager.InitializeGame();
        SaveData.Instance!.OffroadSnowModeLevels = byVideo ? 1 : 4;
        HVN_SaveLoad.SaveProgress();
        GameScenes.Boot(p.Host);
        p.Host.RunFrames(3);
        PlayerStart.Press(p.Find<ConsentScript>().dialog!.transform.Find("Yes")!.gameObject);
        p.RunUntilScene("MainMenu", 30);
        p.Host.RunFor(2);
        p.Find<UpdateNotification>().updatePanel!.SetActive(false);
        var menu = p.Find<HVN_MainMenu>();
        PlayerStart.Press(menu.menuScreen!.transform.Find("Play")!.gameObject);
        PlayerStart.Press(menu.farmingModebtn);
        if (byVideo)
        {
            p.Host.RunFrames(2);
            Assert.True(menu.UnlockModePanel!.activeSelf);
            Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current == null && HVN_AdsManager.IsRewardedVideoAvailable(), 15));
            PlayerStart.Press(menu.videoAdBtn);
            Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current is { IsRewarded: true }, 5), "no video was shown");
            Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current == null, 30), "the video did not end");
            Assert.True(SaveData.Instance!.FarmingMode);
        }
        p.RunUntilScene("LevelSelection", 30);
        p.Host.RunFor(1.5);
        var levels = p.Find<HVN_LevelSelection>();
        PlayerStart.Press(levels.LevelButtons[0]);
        PlayerStart.Press(levels.PlayBtn);
        p.RunUntilScene("FarmingMode");
        Assert.True(p.Host.RunUntil(() => global::Game.farming.FarmingGameController.instance != null, 10));
        p.Host.RunFor(1);
        var gc = global::Game.farming.FarmingGameController.instance!;
        Assert.Equal(0, gc.currentLevel);
        Assert.True(p.Logged("farming_lvl_started_1"));

        // The level: music under the music group, the weather's sky, the level tools, the settings behind the pause menu.
        Assert.Equal(GameAudio.GameplayMusicGroup, gc.bg!.outputAudioMixerGroup!.name);
        var weather = EnvironmentChanger.Instance!;
        Assert.Equal(weather.SkyFor(weather.randomEnvSelection), RenderSettings.Of(p.Host).sky);
        PlayerStart.Press(gc.objectivePanel!.GetComponentsInChildren<Button>(true).First(b => b.name == "Start"));
        foreach (var tool in new[] { "Radio", "Hint", "Control Type" }) Assert.True(p.Named(tool).activeInHierarchy, tool + " is not on the driving screen");
        gc.PauseGame();
        PlayerStart.Press(gc.PausePanel!.transform.Find("Panel")!.Find("Settings")!.gameObject);
        var levelSettings = p.Host.Scenes.FindObjectsOfType<SettingsHandler>(true).Single(s => s.gameObject.activeInHierarchy);
        levelSettings.gameObject.SetActive(false);
        gc.ResumeGame();
        if (!byVideo)
        {
            var idle = InteractiveAd.Instance!;
            Assert.True(idle.isInterAd);
            Assert.True(p.Host.RunUntil(() => idle.canv!.activeSelf, 10), "the idle advert never came up");
        }

        // Completed: the offer over the completion panel; leaving brings the rating prompt.
        Assert.True(p.Host.RunUntil(() => p.Sdks.Presenter.Current == null, 10));
        gc.OnLevelComplete();
        Assert.True(p.Host.RunUntil(() => gc.LevelComplete!.activeSelf, 10));
        Assert.NotNull(gc.LevelComplete!.GetComponent<CheckRateUs>());
        var offer = gc.LevelComplete.GetComponentInChildren<InterstitialRewardedWork>(true)!;
        Assert.True(p.Host.RunUntil(() => offer.interstitailScreen!.activeSelf, 8), "the rewarded offer was not shown");
        Assert.Contains("\"FarmingLevel\": 2", p.Game.StoredJson);
        Assert.Equal(0, p.Game.Logged.Count(e => e.Level == LogLevel.Error));
    }
}
