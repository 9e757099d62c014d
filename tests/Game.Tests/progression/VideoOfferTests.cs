/*
 * Checks the two ways of earning by video in the free-coins window: the offer that pays coins, and
 * the cards that count videos towards a truck. Offer starts the services and a saved game and
 * shows the window; setting Online on the fixture decides whether videos can become ready. The
 * offer polls for a video by a repeating invoke, so the tests let game time pass and then read its
 * miss count and dialog. The card test uses ProgressionFixture instead, because it has to restart
 * the process over the same data.
 */
using Game.core;
using Game.menus;
using Game.scenes.panels;
using Game.Tests.services;

namespace Game.Tests.progression;

public class VideoOfferTests
{
    /// <summary>The services running with a saved game and the free-coins window open.</summary>
    private static (ServicesFixture f, FreeCoins panel) Offer()
    {
        // Game state kept by the process outlives a test, so it is cleared before the services
        // start and the saved game is loaded.
        GameManager.ResetProcessState();
        var f = new ServicesFixture().Started();
        GameManager.InitializeGame();
        var panel = FreeCoinsPanel.Build();
        f.Host.RunFrames(2);
        panel.window.Show();
        return (f, panel);
    }

    private static void WatchToTheEnd(ServicesFixture f)
    {
        // While no video is on screen Current is null and the condition stays false, so this waits
        // first for the video and then for its countdown. Close is tried only after that and must
        // succeed.
        Assert.True(f.Host.RunUntil(() => f.Presenter.Current?.CountdownOver == true, 60));
        f.Host.RunFrames(2);
        Assert.True(f.Presenter.Close());
        // The reward follows the closing, so a few frames pass before callers look at the coins.
        f.Host.RunFrames(3);
    }

    [Fact]
    public void Six_checks_in_a_row_without_a_video_end_the_offer_and_a_ready_video_resets_the_count()
    {
        var (f, panel) = Offer();
        // A tuple cannot be disposed as a whole, so the fixture gets its own using.
        using var _ = f;
        var offer = panel.offer;
        f.Online = false;
        f.Host.RunFor(4.6); // checks at 0.5 .. 4.5 s: five misses
        Assert.Equal(5, offer.videoCount);
        Assert.False(offer.OfferWallDialog!.activeSelf);
        Assert.False(offer.watchAdButton!.interactable);
        Assert.True(offer.watchAdButton.transform.GetChild(0).gameObject.activeSelf);

        f.Online = true;
        // Checks come a second apart, so this second holds one. A single ready video is enough to
        // clear the five misses.
        f.Host.RunFor(1);
        Assert.Equal(0, offer.videoCount);
        Assert.True(offer.OfferWallDialog.activeSelf);
        Assert.True(offer.watchAdButton.interactable);
        Assert.False(offer.watchAdButton.transform.GetChild(0).gameObject.activeSelf);

        f.Online = false;
        // The count started again from 0, so six checks miss and the sixth ends the polling.
        f.Host.RunFor(6);
        Assert.Equal(6, offer.videoCount);
        Assert.False(offer.IsInvoking(nameof(CoinsRewardOfferwall.CheckRewardedVideo)));
        // With the polling ended, videos becoming available again no longer bring the dialog back.
        f.Online = true;
        f.Host.RunFor(3);
        Assert.False(offer.OfferWallDialog.activeSelf);
    }

    [Fact]
    public void A_watched_offer_video_pays_1000_coins_saves_confirms_and_marks_the_session()
    {
        var (f, panel) = Offer();
        using var _ = f;
        f.Host.RunFor(1);
        Assert.True(panel.offer.OfferWallDialog!.activeSelf);
        Assert.True(panel.offer.shine!.isPlaying);
        panel.offer.watchAdButton!.onClick.Invoke();
        Assert.False(panel.offer.watchAdButton.interactable);
        WatchToTheEnd(f);
        Assert.Equal(1000, SaveData.Instance!.Coins);
        // The coins must be in the stored JSON too, not just in the save held in memory.
        Assert.Contains("\"Coins\": 1000", f.Host.Prefs.GetString("Json"));
        Assert.True(panel.offer.rewardedPanel!.activeSelf);
        Assert.Equal("Congrats! You have got 1000 Coins.", panel.offer.rewardText!.text);
        Assert.False(panel.offer.shine.isPlaying);
        Assert.True(GameManager.Instance.SessionAd);
        Assert.False(panel.window.root.activeSelf);
        // Unlike six misses in a row, a watched video leaves the polling running for the next
        // offer.
        Assert.True(panel.offer.IsInvoking(nameof(CoinsRewardOfferwall.CheckRewardedVideo)));
    }

    [Fact]
    public void A_card_without_a_ready_video_shows_the_notice_for_a_second_and_counts_nothing()
    {
        var (f, panel) = Offer();
        using var _ = f;
        f.Online = false;
        panel.cards.OnVideoBtnClick(0);
        Assert.True(panel.cards.videoAdNotAvailable!.activeSelf);
        f.Host.RunFor(1.1);
        Assert.False(panel.cards.videoAdNotAvailable.activeSelf);
        Assert.Equal(0, f.Host.Prefs.GetInt("TruckVideo"));
    }

    [Fact]
    public void A_card_counts_0_of_3_to_3_of_3_across_restarts_and_completes_once()
    {
        using var f = new ProgressionFixture();
        // Three plain trucks come first so that the locked one lands at index 3, the truck the
        // cards are built for.
        f.Save.playersTrucks.AddRange([new PlayerSaveableAttributes(), new PlayerSaveableAttributes(), new PlayerSaveableAttributes(), new PlayerSaveableAttributes { Locked = true }]);
        // One counter is shared by the listeners of each panel opened below, so a completion
        // repeated after a restart would raise it to 2.
        int completed = 0;
        FreeCoins Open()
        {
            var p = FreeCoinsPanel.Build(truckIndex: 3, videosNeeded: 3);
            // Listening starts before the panel's first frames, so a completion raised while it
            // opens would be counted as well.
            p.cards.OnVideoCountCompleteAction.AddListener(() => completed++);
            f.Host.RunFrames(2);
            return p;
        }
        var panel = Open();
        var card = panel.cards.AllCards[0];
        Assert.Equal("0/3", card.videoCountTxt!.text);
        Assert.True(card.card!.activeSelf);
        for (int watched = 1; watched <= 2; watched++)
        {
            panel.cards.RewardOnVideo(0);
            Assert.Equal(watched + "/3", card.videoCountTxt.text);
            f.Restart();
            // The new process needs a locked truck at index 3 again, while the number of videos
            // watched has to come from storage.
            f.Save.playersTrucks.AddRange([new PlayerSaveableAttributes(), new PlayerSaveableAttributes(), new PlayerSaveableAttributes(), new PlayerSaveableAttributes { Locked = true }]);
            panel = Open();
            card = panel.cards.AllCards[0];
            Assert.Equal(watched + "/3", card.videoCountTxt!.text);
        }
        panel.cards.RewardOnVideo(0);
        Assert.Equal("3/3", card.videoCountTxt!.text);
        Assert.Equal(1, completed);
        Assert.False(card.card!.activeSelf);
        Assert.False(f.Save.playersTrucks[3].Locked);

        // A stored count above the three needed is cut to 3 when the panel opens. The card stays
        // hidden and completion is not announced again.
        f.Host.Prefs.SetInt("TruckVideo", 7);
        f.Restart();
        panel = Open();
        Assert.Equal(3, f.Host.Prefs.GetInt("TruckVideo"));
        Assert.False(panel.cards.AllCards[0].card!.activeSelf);
        Assert.Equal(1, completed);
    }
}
