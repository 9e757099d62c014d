namespace Game.gameplay;

/// <summary>What the buttons of a level's screens ask of its controller, truck or farming.</summary>
public interface ILevelActions
{
    void PauseGame();
    void ResumeGame();
    void RetryLevel();
    void NextLevel();
    void MainMenu();
    void twoXReward();
    void ResetPlayerCar();
}
