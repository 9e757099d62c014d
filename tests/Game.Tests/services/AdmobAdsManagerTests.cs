/*
 * Plays rewarded interstitials against a simulated host and checks the view state together with
 * the callback the player gets. ShownOffer starts the services, waits for a load, shows the advert
 * and hands back a Journal that stamps each callback with host time and thread. The tests then
 * close the advert or let it run, advance the host with RunFor or RunUntil, and compare the
 * stamps. AdmobAdsManager is reached through a static Instance, so a fixture has to be started
 * before it is read.
 */
using Game.services;
using Platform.Sdk;

namespace Game.Tests.services;

public class AdmobAdsManagerTests
{
    private sealed class Journal(ServicesFixture f)
    {
        public readonly List<(string what, double at, int thread)> Entries = new();
        /// <summary>
        /// The thread id is read inside the callback, so it names the thread that ran it and not
        /// the one that registered it.
        /// </summary>
        public void Note(string what) => Entries.Add((what, f.Host.Time.unscaledTimeAsDouble, Environment.CurrentManagedThreadId));
        public double At(string what) => Entries.Single(e => e.what == what).at;
    }

    /// <summary>
    /// Returns with the advert on screen and no callback run yet. The caller owns the fixture and
    /// must dispose it.
    /// </summary>
    private static (ServicesFixture f, AdmobAdsManager ads, Journal journal) ShownOffer()
    {
        var f = new ServicesFixture().Started();
        var ads = AdmobAdsManager.Instance!;
        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedInterstitialAvailable, 5));
        var journal = new Journal(f);
        HVN_AdsManager.ShowRewardedInterstitial(() => journal.Note("reward"), () => journal.Note("skip"), null);
        Assert.Equal(AdsViewState.IsShowing, ads.rewardedInterstitialViewState);
        return (f, ads, journal);
    }

    [Fact]
    public void Watched_to_the_end_the_reward_runs_a_tenth_after_the_reward_and_the_skip_never()
    {
        var (f, ads, journal) = ShownOffer();
        using var _ = f;
        var shown = f.Presenter.Current!;
        double rewardAt = -1;
        // RunUntil polls this predicate, so rewardAt is the host time of the first poll that sees
        // RewardEarned; -1 means not seen yet.
        f.Host.RunUntil(() => { if (shown.RewardEarned && rewardAt < 0) rewardAt = f.Host.Time.unscaledTimeAsDouble; return rewardAt >= 0; }, 30);
        f.Presenter.Close();
        double closedAt = f.Host.Time.unscaledTimeAsDouble;
        // Still Idle 0.4 s after the close and IsLoading at 0.7 s, so the reload starts between
        // the two. The 2 s that follow let it finish and would expose a late skip.
        f.Host.RunFor(0.4);
        Assert.Equal(AdsViewState.Idle, ads.rewardedInterstitialViewState);
        f.Host.RunFor(0.3);
        Assert.Equal(AdsViewState.IsLoading, ads.rewardedInterstitialViewState);
        f.Host.RunFor(2);

        var reward = Assert.Single(journal.Entries);
        Assert.Equal("reward", reward.what);
        Assert.InRange(reward.at - rewardAt, 0.1, 0.15);
        // The advert closes while the tenth of a second is still running, so the pending reward
        // has to survive the close.
        Assert.True(reward.at > closedAt);
        Assert.Equal(Environment.CurrentManagedThreadId, reward.thread);
        // The network calls back on a thread of its own, while the game's callback must arrive on
        // the thread that runs the host.
        Assert.NotEqual(Environment.CurrentManagedThreadId, ((LocalRewardedInterstitialNetwork)f.Sdks.SecondNetwork).LastCallbackThread);
        Assert.True(ads.IsRewardedInterstitialAdReady());
    }

    [Fact]
    public void Closed_early_the_skip_runs_a_fifth_after_the_close_and_nothing_reloads()
    {
        var (f, ads, journal) = ShownOffer();
        using var _ = f;
        // Three seconds is too short to earn the reward, so the close counts as a skip.
        f.Host.RunFor(3);
        f.Presenter.Close();
        double closedAt = f.Host.Time.unscaledTimeAsDouble;
        f.Host.RunFor(3);
        var skip = Assert.Single(journal.Entries);
        Assert.Equal("skip", skip.what);
        Assert.InRange(skip.at - closedAt, 0.2, 0.25);
        Assert.Equal(AdsViewState.Idle, ads.rewardedInterstitialViewState);
        Assert.True(AdsManagerWrapper.Instance!.AdShown);
    }

    [Fact]
    public void An_advert_that_cannot_show_runs_the_skip_and_stays_loaded()
    {
        var (f, ads, journal) = ShownOffer();
        using var _ = f;
        // The first advert is still on screen, so a second show fails.
        ads.rewardedInterstitialViewState = AdsViewState.IsLoaded;
        HVN_AdsManager.ShowRewardedInterstitial(() => journal.Note("reward2"), () => journal.Note("skip2"), null);
        f.Host.RunFor(0.5);
        // Single also proves that reward2 did not run and that the first offer, still open, has
        // called nothing.
        Assert.Equal("skip2", Assert.Single(journal.Entries).what);
        Assert.Equal(AdsViewState.IsLoaded, ads.rewardedInterstitialViewState);
    }

    [Fact]
    public void The_fourth_load_failure_is_reported_and_a_fifth_request_still_loads()
    {
        using var f = new ServicesFixture(new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 0.5f, FillRate = 0 } }).Started();
        var ads = AdmobAdsManager.Instance!;
        // The start-up load fails first and the loop adds four more failures, which gives the
        // count of 5. A fill rate of 0 makes each load fail, and running 1 s outlasts the 0.5 s
        // load delay.
        for (int i = 0; i < 4; i++)
        {
            f.Host.RunUntil(() => ads.rewardedInterstitialViewState == AdsViewState.Idle, 5);
            ads.RequestAdmobRewardedInterstitial();
            f.Host.RunFor(1);
        }
        Assert.Equal(5, ads.rewardedInterFailedCount);
        Assert.True(f.LoggedLine("admobRewardedInterFailedToloadThreeTimes"));
        ads.RequestAdmobRewardedInterstitial();
        Assert.Equal(AdsViewState.IsLoading, ads.rewardedInterstitialViewState);
    }

    [Fact]
    public void A_show_while_loading_shows_nothing()
    {
        using var f = new ServicesFixture(new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 3f } }).Started();
        var ads = AdmobAdsManager.Instance!;
        Assert.Equal(AdsViewState.IsLoading, ads.rewardedInterstitialViewState);
        int ran = 0;
        // The load takes 3 s, so this show and the 0.5 s after it fall inside the load. Unlike a
        // failed show of a loaded advert, it does not run the skip either.
        ads.ShowRewardedInterstitialAd(() => ran++, () => ran++, null);
        f.Host.RunFor(0.5);
        Assert.Null(f.Presenter.Current);
        Assert.Equal(AdsViewState.IsLoading, ads.rewardedInterstitialViewState);
        Assert.Equal(0, ran);
    }
}
