using System.Numerics;
using Platform.Engine;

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
    /// <summary>Changes the music (the radio button).</summary>
    void playRandomBgOnButtonPress();
    /// <summary>The vehicle the player drives, once there is one.</summary>
    Transform? PlayerTransform { get; }
    /// <summary>Where the player should drive next, for the hint.</summary>
    Vector3? NextRoutePoint();
}
