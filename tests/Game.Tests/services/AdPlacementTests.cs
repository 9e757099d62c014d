/*
 * Checks which advert, banner or refusal follows from each call on the static HVN_AdsManager. A
 * test creates a ServicesFixture, usually with Started() so that the services run, changes a
 * placement value or the connection, makes the call, and reads Presenter.Current, the two banners
 * or the log. The facade has no instance of its own to pass around: it works on the services of
 * the current fixture, so the fixture comes first and is disposed at the end. Time is simulated,
 * which lets the capping pause be tested to about a second.
 */
using Game.services;
using Platform.Engine;
using Platform.Sdk;

namespace Game.Tests.services;

public class AdPlacementTests
{
    /// <summary>
    /// The log line expected when an interstitial is refused, compared as text, so a change to the
    /// message in the game must be made here too.
    /// </summary>
    private const string NotAvailable = "Ads Instance Not Found! Interstitial Not Available";

    /// <summary>
    /// Closes the current advert once it allows it, giving up waiting after 30 simulated seconds.
    /// The wait's own result is not checked; Close returning false is what fails the test.
    /// </summary>
    private static void WatchToTheEnd(ServicesFixture f)
    {
        f.Host.RunUntil(() => f.Presenter.Current?.CanClose == true, 30);
        Assert.True(f.Presenter.Close());
    }

    [Fact]
    public void Placement_switch_off_shows_the_top_banner_instead()
    {
        using var f = new ServicesFixture().Started();
        // With the placement switched off, the fallback is the top banner. A placement that is on
        // but still capped falls back to the rectangle at the bottom left instead, as the capping
        // test shows.
        f.Set(AD_Placeholders.OnPause, false);
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, true, "City_L_1_PausedAD");
        Assert.Null(f.Presenter.Current);
        Assert.True(f.Presenter.TopBanner.Visible);
        Assert.Equal(BannerPosition.TopCenter, f.Presenter.TopBanner.Position);
        Assert.False(f.Presenter.RectBanner.Visible);
    }

    [Fact]
    public void Capping_pause_runs_in_real_time_through_a_paused_game()
    {
        using var f = new ServicesFixture().Started();
        // At least 30 seconds must pass between interstitials; the first one below is allowed and
        // starts that pause.
        f.Set(AD_Placeholders.CappingTime, 30);
        Assert.True(HVN_AdsManager.IsInterstitialLoaded());
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, false, "City_L_1_PausedAD");
        Assert.Equal(AdFormat.Interstitial, f.Presenter.Current?.Format);
        WatchToTheEnd(f);

        // Game time is frozen while real time runs on. A pause measured in scaled time would never
        // end, and the last show would fail.
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(29);
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, true, "City_L_1_PausedAD");
        Assert.Null(f.Presenter.Current);
        Assert.True(f.Presenter.RectBanner.Visible);
        Assert.Equal(BannerPosition.BottomLeft, f.Presenter.RectBanner.Position);
        Assert.True(f.LoggedLine(NotAvailable));

        // 29 + 1.1 = 30.1 seconds, just past the 30-second pause, so the next interstitial is
        // accepted.
        f.Host.RunFor(1.1);
        Assert.True(HVN_AdsManager.IsInterstitialLoaded());
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, false, "City_L_1_PausedAD");
        Assert.NotNull(f.Presenter.Current);
    }

    [Fact]
    public void The_first_interstitial_handed_over_arms_the_start_up_app_open_advert()
    {
        using var f = new ServicesFixture().Started();
        // The flag starts at 0 and turns to 1 when an interstitial is handed over, without waiting
        // for it to be closed.
        Assert.Equal(0, f.Host.Prefs.GetInt("StartShowAppOpen"));
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.LevelSelection, false, "LevelSelectionAD");
        Assert.Equal(1, f.Host.Prefs.GetInt("StartShowAppOpen"));
    }

    [Fact]
    public void The_placement_tag_is_logged_when_the_interstitial_is_displayed()
    {
        using var f = new ServicesFixture().Started();
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.LevelSelection, false, "LevelSelectionAD");
        var lines = f.AnalyticsLines;
        // The tag serves as the event's name and as its only parameter, both key and value.
        Assert.Contains(lines, l => l.Contains("\"name\":\"LevelSelectionAD\"") && l.Contains("\"params\":{\"LevelSelectionAD\":\"LevelSelectionAD\"}"));
        // One display must give exactly one impression event; a second would count the revenue
        // twice.
        var impression = Assert.Single(lines, l => l.Contains("\"name\":\"ad_impression\""));
        Assert.Contains("\"ad_platform\":\"AppLovin\"", impression);
        Assert.Contains("\"currency\":\"USD\"", impression);
        // The reports name the ad unit by its identifier; the log does not print it.
        Assert.Contains($"\"ad_unit_name\":\"{f.Sdks.Content.mediation.interstitial}\"", impression);
        Assert.Contains(((LocalAttribution)f.Sdks.Attribution).Reports, r => r.EventName == "af_ad_revenue" && r.MediationNetwork == 3
            && r.Additional["ad_unit"] == f.Sdks.Content.mediation.interstitial);
        Assert.DoesNotContain(f.Logged, e => e.Message.Contains(f.Sdks.Content.mediation.interstitial));
    }

    [Fact]
    public void HideAllAds_declines_everything_but_the_rewarded_video()
    {
        using var f = new ServicesFixture().Started();
        f.Set(AD_Placeholders.HideAllAds, true);
        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.ShowAdaptiveBanner();
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnFailed, true, "x");
        // None of these four calls may put anything on screen, even though the services have
        // started.
        HVN_AdsManager.ShowAppOpen(AD_Placeholders.AppOpenAdResume);
        Assert.False(f.Presenter.TopBanner.Visible || f.Presenter.RectBanner.Visible);
        Assert.Null(f.Presenter.Current);
        // The availability query says no under HideAllAds, but ShowRewardedVideo does not depend
        // on that answer and still plays. Callers that ask first will therefore not offer the
        // video.
        Assert.False(HVN_AdsManager.IsRewardedVideoAvailable());
        Assert.False(HVN_AdsManager.IsRewardedInterstitialAvailable());
        HVN_AdsManager.ShowRewardedVideo(() => { });
        Assert.Equal(AdFormat.Rewarded, f.Presenter.Current?.Format);
    }

    [Fact]
    public void Without_a_connection_every_gated_operation_declines()
    {
        using var f = new ServicesFixture().Started();
        // After Started() an interstitial is normally ready, so the refusals below come from the
        // lost connection and not from an empty stock.
        f.Online = false;
        Assert.False(HVN_AdsManager.IsInternetAvailable());
        Assert.False(HVN_AdsManager.IsInterstitialLoaded());
        Assert.False(HVN_AdsManager.IsRewardedVideoAvailable());
        Assert.False(HVN_AdsManager.IsAppOpenReady());
        HVN_AdsManager.ShowRewardedVideo(() => { });
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnFailed, true, "x");
        HVN_AdsManager.ShowBanner();
        Assert.Null(f.Presenter.Current);
        Assert.False(f.Presenter.TopBanner.Visible);
    }

    [Fact]
    public void Without_any_service_objects_the_facade_declines_quietly()
    {
        // Started() is left out, so there are no service objects. Each call must cope with that,
        // returning false or doing nothing, and log no error.
        using var f = new ServicesFixture();
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, true, "x");
        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.HideAdaptiveBanner();
        HVN_AdsManager.ShowRewardedVideo(() => { });
        HVN_AdsManager.ShowRewardedInterstitial(() => { }, () => { }, null);
        HVN_AdsManager.RequestRewardedInterstitial();
        HVN_AdsManager.CheckNetworkConnection();
        Assert.False(HVN_AdsManager.IsInterstitialLoaded() || HVN_AdsManager.IsRewardedVideoAvailable() || HVN_AdsManager.IsMintegral());
        Assert.DoesNotContain(f.Logged, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("Mintegral", true)]
    public void The_hint_button_shows_an_interstitial_only_to_Mintegral_installs(string? source, bool shown)
    {
        // Only the install source differs between the cases; a null source counts as an ordinary
        // install and gets no advert from the hint button.
        using var f = new ServicesFixture(new ServiceSettings { InstallSource = source, Ads = new AdNetworkSettings { LoadDelay = 0.5f } }).Started();
        new GameObject(f.Host, "buttons").AddComponent<AdsCalling>().Hint();
        Assert.Equal(shown, f.Presenter.Current != null);
    }

    [Fact]
    public void With_rewarded_interstitials_off_the_first_request_loads_a_rewarded_video_instead()
    {
        using var f = ServicesFixture.WithRemote(("RewardedInterstitial", false)).Started();
        var second = AdmobAdsManager.Instance!;
        Assert.Equal(AdsViewState.Idle, second.rewardedInterstitialViewState);
        // The first request is diverted: it logs the line below, sets AdLoadPreference to 3 and
        // leaves the rewarded interstitial idle.
        HVN_AdsManager.RequestRewardedInterstitial();
        Assert.True(f.LoggedLine("LoadRWD_By_RInter_Not_to_Show_Rwd"));
        Assert.Equal(3, HVN_AdsManager.AdLoadPreference);
        Assert.Equal(AdsViewState.Idle, second.rewardedInterstitialViewState);
        // The second request is no longer diverted and starts loading the rewarded interstitial
        // itself.
        HVN_AdsManager.RequestRewardedInterstitial();
        Assert.Equal(AdsViewState.IsLoading, second.rewardedInterstitialViewState);
    }
}
