/*
 * Loads the gameplay scene for city level 13, which this build does not have, and expects the game
 * to end up in the main menu with a warning that names the level and no logged error.
 */
using Game.core;
using Platform.Engine;

namespace Game.Tests.gameplay;

public class MissingLevelTests
{
    [Fact]
    public void AModeWithoutLevelsInThisBuildReturnsToTheMainMenu()
    {
        using var f = new GameFixture();
        GameScenes.Register(f.Host);
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = GameMode.city;
        GameManager.Instance.CurrentLevel = 13;
        f.Host.Scenes.LoadScene(nameof(Scenes.GamePlay));
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.GetActiveScene().name == nameof(Scenes.MainMenu), 10));
        Assert.Equal(0, f.Host.Log.ErrorCount);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("no city level 13"));
    }
}
