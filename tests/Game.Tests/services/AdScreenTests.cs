/*
 * Tests the advert screens that run on their own clocks: the countdown after idle time and the
 * offer at the end of a level. Helpers build small object trees and wire the components through
 * the AddComponent callback, so fields and delegates are set before the component runs. Each text
 * a component shows is recorded with its unscaled time, which lets tests check both the order and
 * the spacing of a countdown. Several tests freeze timeScale, because these screens must keep
 * counting while the game is paused. The last class checks the ready-made offer, which brings its
 * own text and panels.
 */
using Game.services;
using Platform.Engine;
using Platform.Input;
using Platform.Sdk;

namespace Game.Tests.services;

public class InteractiveAdTests
{
    /// <summary>
    /// Builds an idle-advert component with a 10-second limit and a recorder for its counter texts.
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (ServicesFixture f, InteractiveAd ad, GameObject overlay, List<(string text, double at)> shown, ScriptedInput input) Armed()
    {
        var f = ServicesFixture.WithRemote(("InteractiveAdIdleTime", 10)).Started();
        var input = (ScriptedInput)InputState.Of(f.Host).source;
        var overlay = new GameObject(f.Host, "overlay");
        var shown = new List<(string, double)>();
        var ad = new GameObject(f.Host, "interactive").AddComponent<InteractiveAd>(a =>
        {
            a.canv = overlay;
            a.counterText = t => shown.Add((t, f.Host.Time.unscaledTimeAsDouble));
        });
        // The first frame lets the component take its remote settings and hide the overlay, so
        // tests start from a known state.
        f.Host.RunFrames(1);
        return (f, ad, overlay, shown, input);
    }

    [Fact]
    public void Ten_idle_seconds_bring_the_countdown_five_to_one_and_then_the_interstitial()
    {
        var (f, ad, overlay, shown, _) = Armed();
        // A deconstructed tuple cannot be declared with using, so this second name exists only to
        // dispose the fixture when the test ends.
        using var _f = f;
        double start = f.Host.Time.unscaledTimeAsDouble;
        f.Host.Time.timeScale = 0;
        Assert.True(ad.isInterAd);
        Assert.Equal(10, ad.idleTime);
        Assert.False(overlay.activeSelf);
        f.Host.RunFor(9.9);
        Assert.False(overlay.activeSelf);
        // 9.9 + 0.2 = 10.1 seconds, so the overlay appears between the two checks, at the
        // 10-second limit.
        f.Host.RunFor(0.2);
        Assert.True(overlay.activeSelf);
        Assert.True(f.Host.RunUntil(() => f.Presenter.Current != null, 8));

        // The component may write the same number repeatedly, so repeats are dropped before the
        // order is compared.
        var counts = shown.Select(s => s.text).Distinct().ToArray();
        Assert.Equal(["5", "4", "3", "2", "1"], counts);
        // From the first "5" to the first "1" there are four steps of one second, hence about 4
        // seconds.
        var firstAt = shown.Where(s => s.text == "1").Min(s => s.at) - shown.Where(s => s.text == "5").Min(s => s.at);
        Assert.InRange(firstAt, 3.95, 4.05);
        Assert.False(overlay.activeSelf);
        // Ten idle seconds and five numbers of one second each make 15; the advert follows about a
        // second later, near 16.
        Assert.InRange(f.Host.Time.unscaledTimeAsDouble - start, 15.9, 16.2);
        Assert.Contains(f.AnalyticsLines, l => l.Contains("\"name\":\"InteractiveAD\""));
    }

    [Fact]
    public void A_touch_at_two_hides_the_countdown_and_restarts_the_idle_clock()
    {
        var (f, _, overlay, shown, input) = Armed();
        using var _f = f;
        Assert.True(f.Host.RunUntil(() => shown.Exists(s => s.text == "2"), 20));
        input.SetMouseButton(0, true);
        f.Host.RunFor(0.15);
        input.SetMouseButton(0, false);
        Assert.False(overlay.activeSelf);
        // The clock is read at release, since activity lasts as long as the button is held. The
        // overlay must come back about 10 seconds after this moment.
        double touched = f.Host.Time.unscaledTimeAsDouble;
        // Only about two seconds of countdown were left at the touch, so five seconds without an
        // advert show that it was cancelled and not just hidden.
        f.Host.RunFor(5);
        Assert.Null(f.Presenter.Current);
        Assert.True(f.Host.RunUntil(() => overlay.activeSelf, 11));
        Assert.InRange(f.Host.Time.unscaledTimeAsDouble - touched, 9.9, 10.2);
    }

    [Fact]
    public void A_held_key_counts_as_activity()
    {
        var (f, _, overlay, _, input) = Armed();
        using var _f = f;
        // The key is never released. Thirty seconds is three times the idle limit, so the overlay
        // would have appeared if only new presses counted.
        input.Press(Key.W);
        f.Host.RunFor(30);
        Assert.False(overlay.activeSelf);
        Assert.Null(f.Presenter.Current);
    }

    [Fact]
    public void With_the_remote_switch_off_nothing_is_ever_shown()
    {
        using var f = ServicesFixture.WithRemote(("InteractiveAd", false)).Started();
        var overlay = new GameObject(f.Host, "overlay");
        var ad = new GameObject(f.Host, "interactive").AddComponent<InteractiveAd>(a => a.canv = overlay);
        // Two minutes without input would be long enough for the countdown to show itself if the
        // switch were ignored.
        f.Host.RunFor(120);
        Assert.False(ad.isInterAd);
        Assert.False(overlay.activeSelf);
        Assert.Null(f.Presenter.Current);
    }
}

public class InterstitialRewardedWorkTests
{
    private sealed class Screen
    {
        public GameObject Offer = null!, CountDown = null!, Rewarded = null!;
        public InterstitialRewardedWork Work = null!;
        public readonly List<(string text, double at)> Texts = new();
        /// <summary>
        /// A counter and not a flag, so that a reward granted twice would be noticed.
        /// </summary>
        public int Completed;
    }

    /// <summary>
    /// Builds the panels that InterstitialRewardedWork controls. Offer and reward panels start
    /// hidden, so seeing either active proves the component opened it; the countdown sits inside
    /// the offer and appears with it.
    /// </summary>
    private static Screen Complete(ServicesFixture f)
    {
        var s = new Screen();
        var root = new GameObject(f.Host, "LevelComplete");
        GameObject Hidden(string n) { var g = new GameObject(n, root.transform); g.SetActive(false); return g; }
        s.Offer = Hidden("offer");
        s.CountDown = new GameObject("countdown", s.Offer.transform);
        s.Rewarded = Hidden("rewarded");
        s.Work = root.AddComponent<InterstitialRewardedWork>(w =>
        {
            w.interstitailScreen = s.Offer;
            w.rewardInterstitialCountDownPanel = s.CountDown;
            w.rewardedPanel = s.Rewarded;
            w.countDownText = t => s.Texts.Add((t, f.Host.Time.unscaledTimeAsDouble));
            w.oncompleteEvent = () => s.Completed++;
        });
        return s;
    }

    [Fact]
    public void The_offer_counts_03_to_00_then_plays_and_a_watched_advert_grants_the_reward_once()
    {
        using var f = new ServicesFixture().Started();
        // The advert must be ready before the screen is built, or the component would skip the
        // offer and go straight to the ordinary interstitial.
        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedInterstitialAvailable, 5));
        f.Host.Time.timeScale = 0;
        double start = f.Host.Time.unscaledTimeAsDouble;
        var s = Complete(f);
        Assert.True(f.Host.RunUntil(() => f.Presenter.RectBanner.Visible, 2));
        Assert.InRange(f.Host.Time.unscaledTimeAsDouble - start, 0.99, 1.05);
        Assert.True(f.Host.RunUntil(() => s.Offer.activeSelf, 1));
        Assert.True(f.Host.RunUntil(() => f.Presenter.Current != null, 4));
        Assert.Equal(["03", "02", "01", "00"], s.Texts.Select(t => t.text));
        // Four texts have three gaps of one second, so "00" comes about 3 seconds after "03".
        Assert.InRange(s.Texts[3].at - s.Texts[0].at, 2.95, 3.05);
        Assert.False(s.CountDown.activeSelf);

        // The reward has to be earned before Close, since closing earlier grants nothing.
        Assert.True(f.Host.RunUntil(() => f.Presenter.Current!.RewardEarned, 30));
        f.Presenter.Close();
        f.Host.RunFor(1);
        Assert.True(s.Rewarded.activeSelf);
        // The OK button is what runs oncompleteEvent; it also closes both panels.
        s.Work.onRewardGrantedPanelOkClcik();
        Assert.Equal(1, s.Completed);
        Assert.False(s.Offer.activeSelf || s.Rewarded.activeSelf);
    }

    [Fact]
    public void Skip_at_02_asks_for_the_interstitial_and_shows_the_rectangle_a_second_later()
    {
        using var f = new ServicesFixture().Started();
        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedInterstitialAvailable, 5));
        var s = Complete(f);
        Assert.True(f.Host.RunUntil(() => s.Texts.Exists(t => t.text == "02"), 5));
        // The rectangle has been visible since the offer began. It is hidden by hand so that its
        // return can be put down to the skip.
        HVN_AdsManager.HideAdaptiveBanner();
        s.Work.onSkipButtonClick();
        Assert.True(f.LoggedLine("SklpClled"));
        Assert.False(s.Offer.activeSelf);
        Assert.Equal(AdFormat.Interstitial, f.Presenter.Current?.Format);
        Assert.Contains(f.AnalyticsLines, l => l.Contains("\"name\":\"InteractiveOnCom\""));
        // 0.9 seconds is too early and 1.1 is late enough, which pins the delay to about one
        // second after the skip.
        f.Host.RunFor(0.9);
        Assert.False(f.Presenter.RectBanner.Visible);
        f.Host.RunFor(0.2);
        Assert.True(f.Presenter.RectBanner.Visible);
        // Five more seconds would have taken the count through "01" to "00", so its absence shows
        // that skipping stopped the countdown.
        f.Host.RunFor(5);
        Assert.DoesNotContain("01", s.Texts.Select(t => t.text));
    }

    [Fact]
    public void Without_a_rewarded_interstitial_the_ordinary_interstitial_comes_at_once()
    {
        using var f = ServicesFixture.WithRemote(("RewardedInterstitial", false)).Started();
        var s = Complete(f);
        f.Host.RunFor(1.05);
        Assert.Equal(AdFormat.Interstitial, f.Presenter.Current?.Format);
        Assert.True(f.Presenter.RectBanner.Visible);
        // No texts at all means the countdown never began, rather than being cut short.
        Assert.Empty(s.Texts);
    }
}

public class AdScreensTests
{
    [Fact]
    public void The_ready_made_offer_counts_in_its_text_and_collects_the_reward()
    {
        using var f = new ServicesFixture().Started();
        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedInterstitialAvailable, 5));
        int rewarded = 0;
        var canvas = Platform.UI.UiFactory.Canvas("Level");
        var work = AdScreens.RewardedOffer(canvas.transform, () => rewarded++);
        var count = work.rewardInterstitialCountDownPanel!.transform.Find("Count")!.gameObject.GetComponent<Platform.UI.Text>()!;
        // The test supplies no counter delegate here, so reaching "01" shows that the ready-made
        // screen writes to its own Count text.
        Assert.True(f.Host.RunUntil(() => count.text == "01", 5));
        Assert.True(f.Host.RunUntil(() => f.Presenter.Current?.RewardEarned == true, 30));
        f.Presenter.Close();
        f.Host.RunFor(0.5);
        Assert.True(work.rewardedPanel!.activeSelf);
        work.onRewardGrantedPanelOkClcik();
        Assert.Equal(1, rewarded);
    }
}
