/*
 * Checks how a locked game-mode card opens, either after a number of rewarded videos or once
 * enough levels are passed, and what its label reads meanwhile. Each test starts the game through
 * GameFixture and InitializeGame before it builds the table, since the checks go through
 * SaveData.Instance. The table holds a single card, so index 0 is that card in the component and
 * in the save.
 */
using Game.core;
using Game.menus;
using Platform.Engine;
using Platform.UI;

namespace Game.Tests.menus;

public class ModeSelectionTests
{
    /// <summary>
    /// The Lock and Description children carry the names the tests look up later. The entry starts
    /// locked, so a card found open was opened by the calls under test.
    /// </summary>
    private static (ModeSelection table, Button card) Table(GameMode mode, params ModeUnlockMechanism[] conditions)
    {
        var card = new GameObject("Card").AddComponent<Button>();
        new GameObject("Lock", card.transform);
        new GameObject("Description", card.transform).AddComponent<Text>();
        var table = new GameObject("Modes").AddComponent<ModeSelection>(m => m._gameModes =
            [new GameModeEntry { mode = mode, modeBtn = card, isLocked = true, unlockMechanisms = conditions }]);
        return (table, card);
    }

    [Fact]
    public void Three_videos_open_a_card_on_the_third_and_an_open_card_ignores_more()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        var (table, card) = Table(GameMode.city, new ModeUnlockMechanism { unlockType = ModeUnlockType.RewardedVideo, value = 3 });
        table.ConsumeRewardedVideoForMode(0);
        table.ConsumeRewardedVideoForMode(0);
        Assert.True(table._gameModes[0].isLocked);
        Assert.False(card.interactable);
        table.ConsumeRewardedVideoForMode(0);
        Assert.False(table._gameModes[0].isLocked);
        Assert.True(card.interactable);
        Assert.False(card.transform.Find("Lock")!.gameObject.activeSelf);
        // The fourth video must leave the stored count at 0 rather than take it to -1.
        table.ConsumeRewardedVideoForMode(0);
        Assert.Equal(0, SaveData.Instance!.gameModes![0].rewardedVideosToWatch);
        Assert.Equal("city", SaveData.Instance.gameModes[0].modeName);
    }

    [Fact]
    public void A_level_condition_counts_city_levels_on_any_card_and_the_label_names_the_mode_once()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        var (table, card) = Table(GameMode.time_trail, new ModeUnlockMechanism { unlockType = ModeUnlockType.LevelPassed, value = 3 });
        table.UpdateUi();
        Assert.Equal("Unlocks after\n level 3 of\nTime Trial Mode", card.transform.Find("Description")!.gameObject.GetComponent<Text>()!.text);
        // Nine offroad levels leave the card shut. A city level of 3 equals the condition's value
        // and opens it, although the card itself is for time_trail.
        SaveData.Instance!.OffroadModeLevels = 9;
        table.CheckGameModesLockStatus();
        Assert.True(table._gameModes[0].isLocked);
        SaveData.Instance.CityModeLevel = 3;
        table.CheckGameModesLockStatus();
        Assert.False(table._gameModes[0].isLocked);
        Assert.Equal("", card.transform.Find("Description")!.gameObject.GetComponent<Text>()!.text);
    }
}
