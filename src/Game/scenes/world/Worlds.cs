using Platform.Engine;

namespace Game.scenes.world;

/// <summary>The environment scenes of the game, each built from its world file under content/worlds/.</summary>
public static class Worlds
{
    public const string Offroad = "offroadEnvironment";

    /// <summary>Scene name and world file of every environment; a new world is one line here and its file.</summary>
    public static readonly (string scene, string file)[] All =
    [
        (Offroad, "offroad"),
    ];

    public static void Register(GameHost host)
    {
        foreach (var (scene, file) in All) host.Scenes.Register(scene, WorldScene.Builder(file));
    }
}
