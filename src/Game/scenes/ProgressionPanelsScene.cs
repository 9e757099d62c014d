/*
 * Builds a single screen that holds the progression panels and registers it under several scene
 * names. Register ties each name to Build, passing null for the launcher or the part after the dot
 * for a panel. Build makes sure the game and its services exist, stores sample progress if a panel
 * was named, creates all the panels and then opens the requested one. Opening mostly goes through
 * OpenOnStart, which waits a frame, while CoinsReadout shows the stored balance.
 */
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.menus;
using Game.scenes.panels;
using Game.services;
using Game.settings;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// A development screen that opens each progression panel over a menu-like backdrop: achievements, daily rewards
/// (in test mode, with its day advance), free coins and settings. "ProgressionPanels" shows a launcher; the scenes
/// named "ProgressionPanels." + a panel open that panel at once with sample progress, for screenshots.
/// Run it with a throw-away --data-dir: the sample progress is stored like real progress.
/// </summary>
public static class ProgressionPanelsScene
{
    public const string Name = "ProgressionPanels";
    /// <summary>
    /// Each entry is both the ending of a scene name and a case in Build's switch. An entry without
    /// a case would still register, but show just the launcher.
    /// </summary>
    private static readonly string[] Panels = ["Achievements", "DailyRewards", "DailyRewardsClaimed", "FreeCoins", "FreeCoinsPaid", "Settings", "SettingsControls", "SettingsKeys", "SettingsGraphics"];

    /// <summary>
    /// The launcher's name comes first, followed by names such as "ProgressionPanels.FreeCoins";
    /// Register builds the same names, so the two must stay in step.
    /// </summary>
    public static IEnumerable<string> Names => Panels.Select(p => Name + "." + p).Prepend(Name);

    /// <summary>Registers the development scenes, and the run-wide comfort services (sound, keys, stored settings) on the first scene load.</summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register(Name, scene => Build(scene, null));
        // Each pass of foreach has its own p, so every registered builder keeps its own panel
        // name.
        foreach (var p in Panels) host.Scenes.Register(Name + "." + p, scene => Build(scene, p));
        void First(Scene s, LoadSceneMode m)
        {
            // The handler removes itself before doing its work, so later scene loads don't create
            // the services again.
            host.Scenes.sceneLoaded -= First;
            ComfortServices.Create(host);
        }
        host.Scenes.sceneLoaded += First;
    }

    private static void Build(Scene scene, string? open)
    {
        var host = GameHost.Current;
        // Both steps are skipped if an earlier scene has already done them. They come before the
        // save is read, because the code from there on takes it to exist.
        if (!GameManager.Instance.Initialized) GameManager.InitializeGame();
        if (AdsManagerWrapper.Instance == null) ServiceObjects.Create(host);
        var save = SaveData.Instance!;
        // Runs before any widget is made, since the coin pill takes its first text from the save.
        // The launcher passes null and leaves the stored progress as it is.
        if (open != null) SampleProgress(host, save);

        var canvas = Canvas("Progression Canvas");
        var root = canvas.transform;
        Backdrop(root);
        var coins = PanelKit.Pill(root, "Coins", Sprite.Coin, PanelKit.Theme.coin, PanelKit.Coins(save.Coins), new Vector2(0, 1), new Vector2(48, -48), 300);
        var counter = coins.gameObject.AddComponent<CoinCounter>();
        canvas.gameObject.AddComponent<CoinsReadout>(c => c.counter = counter);

        // All four panels are built whichever scene was asked for, so the launcher's buttons work
        // in each variant.
        var achievements = AchievementsPanel.Build();
        var daily = DailyRewardsPanel.Build(null, testMode: true);
        var free = FreeCoinsPanel.Build();
        var settings = SettingsPanel.Build();

        var menu = Panel(root, "Launcher", new Vector2(620, 660));
        menu.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(620, 660));
        Text(menu.transform, "Title", "Progression", PanelKit.Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(540, 70));
        void Entry(string label, ButtonStyle style, Sprite icon, int row, Action onClick)
        {
            var b = Button(menu.transform, label, label, style, new Vector2(520, 100), icon);
            // Buttons are 100 high and 124 apart, leaving gaps of 24. Row 3 starts at -502 and
            // ends at -602, within the panel's height of 660.
            b.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130 - row * 124), new Vector2(520, 100));
            b.onClick.AddListener(() => onClick());
        }
        Entry("ACHIEVEMENTS", ButtonStyle.Primary, Sprite.Star, 0, achievements.StartAchievements);
        Entry("DAILY REWARDS", ButtonStyle.Secondary, Sprite.Coin, 1, () => daily.ShowDailyRewardsPanel(true));
        Entry("FREE COINS", ButtonStyle.Success, Sprite.Play, 2, free.window.Show);
        Entry("SETTINGS", ButtonStyle.Neutral, Sprite.Gear, 3, () => settings.gameObject.SetActive(true));

        // With null no case matches and only the launcher shows.
        switch (open)
        {
            case "Achievements": canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = achievements.StartAchievements); break;
            case "DailyRewards": canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = () => daily.ShowDailyRewardsPanel(true)); break;
            // Claims straight after showing, so the screen opens on the state that follows a
            // claim.
            case "DailyRewardsClaimed": canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = () => { daily.ShowDailyRewardsPanel(true); daily.ClaimReward(); }); break;
            case "FreeCoins": canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = free.window.Show); break;
            // Calls the offer's completion handler directly, which reaches the paid state without
            // playing an advert.
            case "FreeCoinsPaid": canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = free.offer.RewardedVideoCompleted); break;
            // Takes all four names that begin with "Settings". The panel is switched on at once,
            // but its tab is chosen a frame later, when the panel has started.
            case not null when open.StartsWith("Settings", StringComparison.Ordinal):
                settings.gameObject.SetActive(true);
                // Plain "Settings" gives null, so no tab is chosen and the panel keeps the one it
                // opens with.
                var tab = open switch { "SettingsControls" => settings.controls, "SettingsKeys" => settings.keys, "SettingsGraphics" => settings.quality, _ => null };
                if (tab != null) canvas.gameObject.AddComponent<OpenOnStart>(o => o.open = () => tab.isOn = true);
                break;
        }
    }

    /// <summary>A believable player for screenshots: coins, trucks, a few levels this cycle, two daily claims.</summary>
    private static void SampleProgress(GameHost host, SaveData save)
    {
        // Raises the balance to 12450 but never lowers a higher one. The loop below tops the list
        // up to five trucks; the count is read before each addition, so an empty list gets "Truck
        // 1" unlocked and the others locked.
        if (save.Coins < 12450) save.Coins = 12450;
        while (save.playersTrucks.Count < 5) save.playersTrucks.Add(new PlayerSaveableAttributes { Name = "Truck " + (save.playersTrucks.Count + 1), Locked = save.playersTrucks.Count > 0 });
        var prefs = host.Prefs;
        // This one key stands for the whole group: if it exists, none of the achievement values
        // below are written, and progress already stored survives.
        if (!prefs.HasKey("CurrentAchievement0"))
        {
            prefs.SetInt("CurrentAchievement0", 3);
            prefs.SetInt("Achievement0", 1);
            prefs.SetInt("CurrentAchievement1", 1);
            prefs.SetInt("CurrentAchievement3", 2);
            prefs.SetInt("Achievement3", 2);
        }
        var cards = DailyRewardCards.Load().ToItems();
        // The pattern is true for both a missing and an empty array; a save that already has
        // rewards keeps them and its claim time.
        if (save.dailyRewardsData.rewards is not { Length: > 0 })
        {
            // One entry for each card, with those at index 0 and 1 claimed.
            save.dailyRewardsData.rewards = cards.Select((c, i) => new HVN_DailyRewardSaveableAttributes { name = c.day, isClaimed = i < 2 }).ToArray();
            // Places the last claim 26 hours back, more than a full day. The "o" format with the
            // invariant culture gives text that reads back the same under any regional settings.
            save.dailyRewardsData.lastRewardClaimTime = host.WallClock.Now.AddHours(-26).ToString("o", CultureInfo.InvariantCulture);
        }
        // Comes last so that the coins, trucks and rewards set above are all included in what is
        // stored.
        HVN_SaveLoad.SaveProgress();
    }

    private static void Backdrop(Transform root)
    {
        // The layers rely on being created from back to front. The insets of the later bands grow
        // from 520 to 760, 860 and 950, so each one leaves a strip of the band before it in view.
        Image(root, "Sky", Sprite.Rect, Color.Hex("#3B4C8C")).rectTransform.Stretch();
        Image(root, "Glow", Sprite.Rect, Color.Hex("#F4A261")).rectTransform.Stretch(0, 0, 300, 520);
        Image(root, "Hills", Sprite.Rect, Color.Hex("#5C8F3F")).rectTransform.Stretch(0, 0, 0, 760);
        Image(root, "Field", Sprite.Rect, Color.Hex("#6BA34A")).rectTransform.Stretch(0, 0, 0, 860);
        Image(root, "Track", Sprite.Rect, Color.Hex("#9C7A54")).rectTransform.Stretch(0, 0, 90, 950);
    }

    /// <summary>Runs an opening action on the second frame, once every panel has woken and started.</summary>
    private sealed class OpenOnStart : Component
    {
        public Action? open;

        protected override void Start() => StartCoroutine(Open());

        private System.Collections.IEnumerator Open()
        {
            yield return null;
            open?.Invoke();
        }
    }

    /// <summary>Keeps the launcher's coin balance current; a payout counts it up.</summary>
    private sealed class CoinsReadout : Component, ICoinsView
    {
        public CoinCounter? counter;

        /// <summary>
        /// Shows 0 when there is no save and does nothing without a counter. Start calls it for the
        /// first balance, and ICoinsView lets other code ask for a refresh after a payout.
        /// </summary>
        public void UpdateCoins() => counter?.Show(SaveData.Instance?.Coins ?? 0);

        protected override void Start() => UpdateCoins();
    }
}
