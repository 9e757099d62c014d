/*
 * Tests the daily reward calendar with three cards: two of coins and one of a truck. Calendar
 * builds the panel and lets two frames run; after that InitDailyRewards works out again, from the
 * clock, whether the current card may be claimed, and ClaimReward pays it and moves on. Tests that
 * change the clock directly must therefore call InitDailyRewards, or build the calendar again,
 * before they read the result. Claims are kept in dailyRewardsData in the save.
 */
using Game.core;
using Game.menus;
using Game.scenes.panels;
using Platform.Engine;

namespace Game.Tests.progression;

public class DailyRewardsTests
{
    /// <summary>
    /// The first amount has a fraction to show how coins are rounded. The third card gives the
    /// truck at index 1, or its 1500 as coins if that truck is already owned.
    /// </summary>
    private static DailyRewardCards Cards() => new()
    {
        cards =
        [
            new DailyRewardCard { day = "Day1", kind = "COINS", name = "Coins", amount = 250.7f },
            new DailyRewardCard { day = "Day2", kind = "COINS", name = "Coins", amount = 500 },
            new DailyRewardCard { day = "Day3", kind = "PLAYER", name = "Mule", amount = 1500, truck = 1 },
        ],
    };

    private static HVN_DailyRewards Calendar(ProgressionFixture f, bool testMode = false)
    {
        var d = DailyRewardsPanel.Build(null, Cards(), testMode);
        f.Host.RunFrames(2);
        return d;
    }

    private static bool Open(HVN_DailyRewards d) => d.dailyRewardsPanel!.activeSelf;

    [Fact]
    public void A_new_saved_game_has_the_first_card_current_and_claimable_at_once()
    {
        using var f = new ProgressionFixture();
        var d = Calendar(f);
        Assert.Equal(0, d.currentRewardDay);
        Assert.True(d.isRewardAvailable);
        Assert.True(d.claimBtn!.interactable);
        Assert.Equal(3, f.Save.dailyRewardsData.rewards!.Length);
        Assert.Equal("Day2", f.Save.dailyRewardsData.rewards![1].name);
    }

    /// <summary>
    /// The wait is 24 hours from the claim, not until the date changes. After a claim at 20:00 the
    /// next card is still closed at 00:01 and at 19:59:59, and opens at exactly 20:00:00.
    /// </summary>
    [Fact]
    public void A_claim_at_20_opens_the_next_card_at_20_the_next_day_not_at_midnight()
    {
        using var f = new ProgressionFixture();
        Assert.Equal(20, f.Clock.Now.Hour);
        var d = Calendar(f);
        d.ClaimReward();
        Assert.False(d.isRewardAvailable);
        Assert.False(d.claimBtn!.interactable);

        f.Clock.Now = f.Clock.Now.Date.AddDays(1).AddMinutes(1); // just after midnight
        d.InitDailyRewards();
        Assert.False(d.isRewardAvailable);
        f.Clock.Now = f.Clock.Now.Date.AddHours(19).AddMinutes(59).AddSeconds(59);
        d.InitDailyRewards();
        Assert.False(d.isRewardAvailable);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        d.InitDailyRewards();
        Assert.True(d.isRewardAvailable);
        Assert.Equal(1, d.currentRewardDay);
    }

    [Fact]
    public void Three_days_away_release_one_card_only_and_lose_none()
    {
        using var f = new ProgressionFixture();
        var d = Calendar(f);
        d.ClaimReward();
        f.Host.RunFor(0.3);
        f.Restart();
        // Three days pass with the game closed, yet only card 1 is released: the calendar neither
        // skips to a later card nor starts over.
        f.Clock.Advance(TimeSpan.FromDays(3));
        d = Calendar(f);
        Assert.True(d.isRewardAvailable);
        Assert.Equal(1, d.currentRewardDay);
        int before = f.Save.Coins;
        d.ClaimReward();
        Assert.Equal(before + 500, f.Save.Coins);
        // The second claim in a row must pay nothing. The current day is already 2, but that card
        // has to wait for its own 24 hours.
        d.ClaimReward();
        Assert.Equal(before + 500, f.Save.Coins);
        Assert.False(d.isRewardAvailable);
        Assert.Equal(2, d.currentRewardDay);
        Assert.Equal([true, true, false], f.Save.dailyRewardsData.rewards!.Select(r => r.isClaimed));
    }

    [Fact]
    public void A_coin_amount_of_250_point_7_pays_250_and_reads_250_point_7()
    {
        using var f = new ProgressionFixture();
        var d = Calendar(f);
        Assert.Equal("250.7 Coins", Helper.FindChildByName(d.rewards[0].rewardUiObject, "Text Reward")!.GetComponent<Platform.UI.Text>()!.text);
        d.ClaimReward();
        // The payment drops the fraction, 250.7 to 250, while both labels keep the card's amount
        // as written.
        Assert.Equal(250, f.Save.Coins);
        Assert.True(d.rewardCollectPanel!.activeSelf);
        Assert.Equal("You've Got 250.7 Coins", Helper.FindChildByName(d.rewardCollectPanel, "Text Info")!.GetComponent<Platform.UI.Text>()!.text);
        // The stored JSON is read only after another 0.3 seconds have run, unlike the coin
        // balance, which is checked straight after the claim.
        f.Host.RunFor(0.3);
        Assert.Contains("\"Coins\": 250", f.Game.StoredJson);
        Assert.Contains("\"isClaimed\": true", f.Game.StoredJson);
    }

    /// <summary>
    /// FirstSessionUser decides only whether the calendar opens by itself: 0 keeps it closed and 1
    /// opens it. Asking for it with ShowDailyRewardsPanel works in both cases, and the first reward
    /// is still there to claim.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_calendar_opens_by_itself_only_for_players_who_have_started_a_level(int firstSession, bool opens)
    {
        using var f = new ProgressionFixture();
        GameManager.Instance.FirstSessionUser = firstSession;
        var d = Calendar(f);
        Assert.Equal(opens, Open(d));
        d.ShowDailyRewardsPanel(true);
        Assert.True(Open(d));
        Assert.True(d.claimBtn!.interactable);
    }

    [Fact]
    public void A_truck_card_gives_its_truck_or_coins_when_owned_and_the_calendar_then_starts_again()
    {
        using var f = new ProgressionFixture();
        f.Save.playersTrucks.AddRange([new PlayerSaveableAttributes(), new PlayerSaveableAttributes { Locked = true }]);
        var d = Calendar(f);
        d.ClaimReward();
        for (int day = 0; day < 2; day++)
        {
            f.Clock.Advance(TimeSpan.FromDays(1));
            d.InitDailyRewards();
            d.ClaimReward();
        }
        Assert.False(f.Save.playersTrucks[1].Locked);
        // The message names the truck Atlas 480 although the card's own name is Mule, so the text
        // does not come from the card.
        Assert.Equal("You've Unlocked Atlas 480", Helper.FindChildByName(d.rewardCollectPanel, "Text Info")!.GetComponent<Platform.UI.Text>()!.text);
        // Claiming the last card ends the round: the current day returns to 0 and the claimed
        // marks are cleared.
        Assert.Equal(0, d.currentRewardDay);
        Assert.All(f.Save.dailyRewardsData.rewards!, r => Assert.False(r.isClaimed));

        for (int day = 0; day < 3; day++)
        {
            f.Clock.Advance(TimeSpan.FromDays(1));
            d.InitDailyRewards();
            d.ClaimReward();
        }
        // The first round paid 250 + 500 and the truck. In the second the truck is already owned,
        // so its card pays 1500 coins, for 3000 in all.
        Assert.Equal(250 + 500 + 250 + 500 + 1500, f.Save.Coins);
        Assert.Equal("You've Got 1500 Coins", Helper.FindChildByName(d.rewardCollectPanel, "Text Info")!.GetComponent<Platform.UI.Text>()!.text);
    }

    [Fact]
    public void Test_mode_advances_its_own_day_and_a_claim_stores_the_real_time()
    {
        using var f = new ProgressionFixture();
        var d = Calendar(f, testMode: true);
        Assert.True(d.debugPanel!.activeSelf);
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        d.ClaimReward();
        // AdvanceOneDay moves the calendar's day without touching f.Clock. After a claim made five
        // minutes in, one step is not enough and the second opens the card.
        d.AdvanceOneDay();
        Assert.False(d.isRewardAvailable);
        d.AdvanceOneDay();
        Assert.True(d.isRewardAvailable);
        f.Clock.Advance(TimeSpan.FromHours(1));
        d.ClaimReward();
        // The stored time must equal the real clock, without the days added in test mode.
        // Invariant culture and RoundtripKind let the text be read back unchanged on any machine.
        Assert.Equal(f.Clock.Now, DateTime.Parse(f.Save.dailyRewardsData.lastRewardClaimTime, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind));
    }

    [Fact]
    public void The_current_card_shines_and_claimed_cards_do_not()
    {
        using var f = new ProgressionFixture();
        var d = Calendar(f);
        // The shine components are collected once, so the second check reads the same three
        // objects and shows the effect moving from card 0 to card 1.
        var shine = d.rewards.Select(r => r.rewardUiObject!.GetComponent<Platform.UI.UIShiny>()!).ToArray();
        Assert.Equal([true, false, false], shine.Select(s => s.isPlaying));
        d.ClaimReward();
        Assert.Equal([false, true, false], shine.Select(s => s.isPlaying));
    }
}
