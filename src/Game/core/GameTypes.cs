namespace Game.core;

/// <summary>The play mode. Member names start several analytics event names; there is no member 4.</summary>
public enum GameMode
{
    city = 0,
    offroad = 1,
    offroadSnow = 2,
    farming = 3,
    time_trail = 5,
    parking = 6,
    free = 7,
}

/// <summary>The scenes of the chain; a scene is opened by the text of its member name.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
    FarmingMode = 5,
}
