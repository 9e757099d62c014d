using Platform.Engine;

namespace Game.scenes.world;

/// <summary>The environment scenes of the game, each built from its world file under content/worlds/.</summary>
public static class Worlds
{
    public const string Offroad = "offroadEnvironment";
    public const string Snow = "offroadSnowEnvironment";
    public const string City = "CityEnvironment";

    /// <summary>Scene name and world file of every environment; a new world is one line here and its file.</summary>
    public static readonly (string scene, string file)[] All =
    [
        (Offroad, "offroad"),
        (Snow, "snow"),
        (City, "city"),
    ];

    /// <summary>
    /// Each environment's scene with the builder that reads its file when the scene opens, and its development
    /// preview (<see cref="WorldPreviewScene"/>).
    /// </summary>
    public static IEnumerable<(string name, Action<Scene> build)> Scenes =>
        All.SelectMany(w => new[] { (w.scene, WorldScene.Builder(w.file)), (WorldPreviewScene.NameOf(w.file), WorldPreviewScene.Builder(w.file)) });

    /// <summary>
    /// Starts working out the level-independent parts of the world behind an environment scene on a worker thread
    /// (while the player picks a level), so that opening the level finds them ready. A fault is left for the
    /// scene's own build to report.
    /// </summary>
    public static void Prepare(string? scene)
    {
        var file = All.FirstOrDefault(w => w.scene == scene).file;
        if (file == null) return;
        Task.Run(() =>
        {
            try { Shape(file); }
            catch (Exception) { }
        });
    }

    /// <summary>Each environment scene's load works out its world's level-independent parts before the scene is built.</summary>
    public static void RegisterPreparations(GameHost host)
    {
        foreach (var (scene, file) in All) host.Scenes.RegisterPreparation(scene, () => Shape(file));
        // The farm's world is built inside its level's scene.
        host.Scenes.RegisterPreparation(FarmingModeScene.Name, () => Shape(farming.FarmWorld.WorldFile));
    }

    private static void Shape(string file) => WorldShapes.Of(WorldPlan.Load(file));
}
