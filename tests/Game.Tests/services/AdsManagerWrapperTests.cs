/*
 * Checks the wrapper over the advert formats: app-open adverts on return, rewarded video, the
 * no-connection panel and the single instance. Two clocks matter here. The 30-second gap between
 * app-open adverts follows a ManualWallClock that the tests advance by hand, while load delays and
 * callbacks follow host time moved by RunFor and RunUntil. App-open requests are counted from the
 * log, so the tests depend on the exact text of that message.
 */
using Game.services;
using Platform.Engine;
using Platform.Sdk;

namespace Game.Tests.services;

public class AdsManagerWrapperTests
{
    private static ServicesFixture StartedWithClock(ManualWallClock clock) =>
        new ServicesFixture(new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 0.5f } }, clock: clock).Started();

    /// <summary>
    /// Matches the whole message, so rewording the log line would make this count zero.
    /// </summary>
    private static int AppOpenCalls(ServicesFixture f) => f.Logged.Count(e => e.Message == "AppOpen Call");

    /// <summary>
    /// No frame runs between the pause and the resume. The callers count requests straight
    /// afterwards, so the wrapper has to react within the resume itself.
    /// </summary>
    private static void LeaveAndReturn(ServicesFixture f)
    {
        f.Host.Application.SetPaused(true);
        f.Host.Application.SetPaused(false);
    }

    /// <summary>
    /// The first return asks at once, the one 10 s later is refused, and the one at 10 + 21 = 31 s
    /// asks again. The refused return must not restart the gap, or only 21 s would have passed at
    /// the last one.
    /// </summary>
    [Fact]
    public void Returning_to_the_app_asks_for_an_app_open_advert_at_most_once_in_30_seconds()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        using var f = StartedWithClock(clock);
        LeaveAndReturn(f);
        Assert.Equal(1, AppOpenCalls(f));
        Assert.Equal(AdFormat.AppOpen, f.Presenter.Current?.Format);
        f.Host.RunFor(5.1);
        f.Presenter.Close();

        clock.Advance(TimeSpan.FromSeconds(10));
        LeaveAndReturn(f);
        Assert.Equal(1, AppOpenCalls(f));
        clock.Advance(TimeSpan.FromSeconds(21));
        LeaveAndReturn(f);
        Assert.Equal(2, AppOpenCalls(f));
    }

    [Fact]
    public void Returning_right_after_a_rewarded_interstitial_shows_nothing_and_restarts_the_30_seconds()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        using var f = StartedWithClock(clock);
        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedInterstitialAvailable, 5));
        HVN_AdsManager.ShowRewardedInterstitial(() => { }, () => { }, null);
        f.Host.RunFrames(2);
        // Forty seconds exceed the gap, so the refusal on the next return comes from the advert
        // just closed and not from time since start-up.
        clock.Advance(TimeSpan.FromSeconds(40));
        Assert.True(f.Presenter.Close());
        f.Host.RunFrames(2);
        LeaveAndReturn(f);
        Assert.Equal(0, AppOpenCalls(f));
        // Twenty seconds after that return is still refused, and 20 + 11 = 31 s is allowed, so the
        // gap is counted from the return that followed the advert.
        clock.Advance(TimeSpan.FromSeconds(20));
        LeaveAndReturn(f);
        Assert.Equal(0, AppOpenCalls(f));
        clock.Advance(TimeSpan.FromSeconds(11));
        LeaveAndReturn(f);
        Assert.Equal(1, AppOpenCalls(f));
    }

    [Fact]
    public void The_start_up_app_open_advert_comes_six_seconds_after_the_sdk_starts_once_armed()
    {
        using var fresh = new ServicesFixture().Started();
        fresh.Host.RunFor(10);
        Assert.Equal(0, AppOpenCalls(fresh));

        using var armed = new ServicesFixture();
        // The preference has to be set before the service objects are created, which is why this
        // fixture calls Create itself instead of Started. The fresh fixture leaves it unset and
        // gets no advert in 10 s.
        armed.Host.Prefs.SetInt("StartShowAppOpen", 1);
        ServiceObjects.Create(armed.Host);
        Assert.True(armed.Host.RunUntil(() => AdsManagerWrapper.Instance!.InitSucceded, 5));
        double started = armed.Host.Time.unscaledTimeAsDouble;
        Assert.True(armed.Host.RunUntil(() => AppOpenCalls(armed) == 1, 10));
        // Both moments are noticed only when RunUntil polls, so the six seconds are checked as a
        // narrow range.
        Assert.InRange(armed.Host.Time.unscaledTimeAsDouble - started, 5.99, 6.1);
    }

    [Fact]
    public void A_rewarded_video_pays_on_the_frame_after_the_reward_and_never_when_skipped()
    {
        using var f = new ServicesFixture().Started();
        int paid = 0, paidOnFrame = -1, rewardFrame = -1;
        HVN_AdsManager.ShowRewardedVideo(() => { paid++; paidOnFrame = f.Host.Time.frameCount; });
        var ad = f.Presenter.Current!;
        // rewardFrame is the frame of the first poll that sees RewardEarned, and the poll goes on
        // until the payment. Equal numbers below mean that the payment has already run in the
        // frame where the poll first sees the reward.
        Assert.True(f.Host.RunUntil(() => { if (ad.RewardEarned && rewardFrame < 0) rewardFrame = f.Host.Time.frameCount; return paid > 0; }, 20));
        Assert.Equal(rewardFrame, paidOnFrame);
        // Paying clears both the flag and the handle, so no stored reward is left to run again.
        Assert.True(AdsManagerWrapper.Instance!.isRewarded == false && AdsManagerWrapper.Instance.RewardHandle == null);
        f.Presenter.Close();

        Assert.True(f.Host.RunUntil(HVN_AdsManager.IsRewardedVideoAvailable, 5));
        HVN_AdsManager.ShowRewardedVideo(() => paid++);
        // Closing at 3 s comes before the reward. The 20 s afterwards would reveal a late payment,
        // and paid stays at 1 from the first advert.
        f.Host.RunFor(3);
        Assert.True(f.Presenter.Close());
        f.Host.RunFor(20);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_ready_shows_nothing_and_drops_the_reward()
    {
        using var f = new ServicesFixture(new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 0.5f, FillRate = 0 } }).Started();
        int paid = 0;
        // With a fill rate of 0 nothing ever loads. The request must not keep its reward, so the
        // handle is null afterwards and 30 s more pay nothing.
        HVN_AdsManager.ShowRewardedVideo(() => paid++);
        Assert.Null(f.Presenter.Current);
        f.Host.RunFor(30);
        Assert.Equal(0, paid);
        Assert.Null(AdsManagerWrapper.Instance!.RewardHandle);
    }

    [Fact]
    public void A_level_start_without_a_connection_shows_the_panel_after_a_fifth_of_a_second_until_a_button_hides_it()
    {
        using var f = new ServicesFixture().Started();
        var wrapper = AdsManagerWrapper.Instance!;
        var panel = new GameObject(f.Host, "NoInternetPanel");
        panel.SetActive(false);
        wrapper.NoInternetPanel = panel;
        f.Online = false;
        HVN_AdsManager.CheckNetworkConnection();
        // Hidden at 0.15 s and shown at 0.25 s, which brackets the delay of a fifth of a second.
        f.Host.RunFor(0.15);
        Assert.False(panel.activeSelf);
        f.Host.RunFor(0.1);
        Assert.True(panel.activeSelf);
        f.Host.RunFor(10);
        Assert.True(panel.activeSelf);
        // A check made while still offline leaves the panel up. It goes away only when the check
        // finds a connection, not by itself after a time.
        wrapper.CheckInternetConnectivity();
        Assert.True(panel.activeSelf);
        f.Online = true;
        wrapper.CheckInternetConnectivity();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_connection_watch_starts_the_sdk_and_the_remote_values_once_the_network_is_back()
    {
        // Starting offline leaves the advert SDK uninitialised. Once the connection is back, the
        // watch has to bring up both the SDK and the remote configuration, so the wait needs both
        // flags.
        using var f = new ServicesFixture(new ServiceSettings { Offline = true }).Started();
        Assert.False(AdsManagerWrapper.Instance!.InitSucceded);
        f.Online = true;
        HVN_AdsManager.CheckNetworkConnection();
        Assert.True(f.Host.RunUntil(() => AdsManagerWrapper.Instance.InitSucceded && f.Config.isInitialized, 5));
    }

    [Fact]
    public void A_second_wrapper_destroys_itself()
    {
        using var f = new ServicesFixture().Started();
        var first = AdsManagerWrapper.Instance;
        var dup = new GameObject(f.Host, "dup").AddComponent<AdsManagerWrapper>();
        f.Host.RunFrames(1);
        // The first instance keeps its place, so code that reaches the wrapper through Instance is
        // not switched to the duplicate.
        Assert.Same(first, AdsManagerWrapper.Instance);
        Assert.True(dup.IsDestroyed);
    }
}
