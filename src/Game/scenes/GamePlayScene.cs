using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.gameplay;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes;

/// <summary>
/// The truck level scene: its controller with the levels of the chosen mode read from content/levels, the six truck
/// templates, sounds and mixer, the driving camera and navigation line, and every screen of the level. The mode's
/// environment scene is added on top by the controller; without one the level runs on a plain meadow.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>The level file name of each truck mode.</summary>
    public static string FileOf(GameMode mode) => mode switch
    {
        GameMode.city => "city",
        GameMode.offroadSnow => "snow",
        _ => "offroad",
    };

    public static string LabelOf(GameMode mode) => mode switch
    {
        GameMode.city => "City",
        GameMode.offroadSnow => "Snow",
        GameMode.farming => "Farming",
        _ => "Offroad",
    };

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var gm = GameManager.Instance;
        if (DataSetter.Instance == null)
            new GameObject("DataSetter").AddComponent<DataSetter>(d => { d.Mode = LabelOf(gm.currentGameMode); d.Level = gm.CurrentLevel; });
        var launch = GameplayLaunch.For(host);

        // The world's sounds (the trucks among them) play under one group that the level mutes and restores.
        var mixer = AudioListener.Of(host).mixer;
        var world = mixer.FindGroup("3DSFX") ?? mixer.AddGroup("3DSFX", mixer.master);
        if (mixer.FindGroup(VehicleSounds.MixerGroupName) == null) mixer.AddGroup(VehicleSounds.MixerGroupName, world);
        var extra = mixer.FindGroup("AdditionalSFX") ?? mixer.AddGroup("AdditionalSFX", mixer.master);
        mixer.ExposeParameter(HVN_GameController.SfxParameter, world);

        var go = new GameObject("GameController") { tag = HVN_GameController.Tag };
        var fx = go.AddComponent<AudioSource>();
        var music = new GameObject("Music", go.transform).AddComponent<AudioSource>(a => { a.volume = 0.45f; a.outputAudioMixerGroup = extra; });
        var camObject = new GameObject("Vehicle Camera");
        var cam = camObject.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.depth = 0; });
        var chase = camObject.AddComponent<VehicleCamera>(v => { v.distance = 21f; v.height = 8f; });
        camObject.transform.position = new Vector3(0, 20, -30);
        var line = new GameObject("Navigation Line").AddComponent<LineRenderer>(l => { l.width = 2f; l.color = Color.Hex("#F2C230").WithAlpha(0.85f); l.lift = 0.25f; });

        string mode = FileOf(gm.currentGameMode);
        var file = launch.levels ?? LevelFile.Load(LevelFile.PathOf(mode));
        var levels = LevelContent.Build(file);
        string? env = HVN_GameController.EnvironmentSceneOf(gm.currentGameMode);
        if (env == null || !host.Scenes.IsRegistered(env)) Meadow(levels);

        var gc = go.AddComponent<HVN_GameController>(c =>
        {
            c.mixer = mixer;
            c.groupForAddinationalSfx = extra;
            c.sfxGroupValue = 0;
            c.lineRenderObj = line;
            c.vehicleCam = cam;
            c.devShortcuts = launch.dev;
            c.allPlayers = TruckFleet.Templates(truck =>
            {
                if (truck.GetComponent<VehicleKeyboardInput>() is { } keys) keys.cameraRig = chase;
            });
            switch (gm.currentGameMode)
            {
                case GameMode.city: c.CityLevels = levels; break;
                case GameMode.offroadSnow: c.OffRoadSnowLevels = levels; break;
                default: c.OffRoadLevels = levels; break;
            }
            c.SFX_Elements = new SFX_Objects
            {
                allFxSource = fx,
                bgsource = music,
                BGMusicLoops = [ClipSynth.MusicLoop(0), ClipSynth.MusicLoop(1), ClipSynth.MusicLoop(2)],
                LevelStartVoiceOverSFX = [ClipSynth.Horn()],
                LevelCompleteSFX = ClipSynth.Success(),
                LevelFailedSFX = ClipSynth.Failure(),
                CountDown = ClipSynth.Beep(true),
                turnLeft = ClipSynth.Beep(false),
                turnRight = ClipSynth.Beep(false),
                goStraight = ClipSynth.Beep(true),
            };
            c.ReasonBased = true;
            c.States = [new GameOver { Icon = "clock", Reason = "Time is up! The delivery came too late." }];
            c.GameWinDelay = 1.5f;
            c.GameLooseDelay = 1.5f;
            c.levelBaseReward =
            [
                new levelBaseReward
                {
                    rewardInMode = GameMode.offroad,
                    levelRewards =
                    [
                        new levelReward { levelNo = 7, rewardType = RewardTypes.Trailer, rewardedIndex = 2, rewardSprite = "fuel tanker depot" },
                        new levelReward { levelNo = 14, rewardType = RewardTypes.Truck, rewardedIndex = 6, rewardSprite = "mountain truck" },
                    ],
                },
            ];
        });
        go.AddComponent<SoundManager>(s => s.gcRef = gc);
        int level = gm.CurrentLevel;
        var entry = level >= 1 && level <= file.levels.Count ? file.levels[level - 1] : null;
        WeatherRig.Build(world, e =>
        {
            e.randomEnvSelection = entry?.sky switch { "cloudy" => 1, "evening" => 3, "night" => 5, _ => 0 };
            e.blowingSnow = entry?.blowingSnow ?? false;
        });
        if (gm.currentGameMode == GameMode.offroadSnow) SnowWheelEffects.Build();

        VehicleSettings.For(host).controllerType = (MobileControllerType)Math.Clamp(SaveData.Instance?.Conrtols ?? 0, 0, 3);
        var screens = GameplayScreens.Build(gc, chase, go.AddComponent<Game.services.AdsCalling>());
        // The automated driver uses no on-screen controls.
        if (launch.autopilot) screens.controls.transform.parent!.gameObject.SetActive(false);
        go.AddComponent<LevelAutopilot>(a => { a.controller = gc; a.drive = launch.autopilot; a.confirmOnly = launch.exitOnResult; a.exitOnResult = launch.exitOnResult; });
        go.AddComponent<EscapePause>(p => p.controller = gc);
    }

    /// <summary>A plain rolling meadow under the levels, for builds without the mode's environment.</summary>
    private static void Meadow(Level_Data[] levels)
    {
        var settings = RenderSettings.Of(GameHost.Current);
        settings.sky = SkyLook.Day;
        settings.groundHeight = (_, _) => 0f;
        float extent = 400f;
        foreach (var l in levels)
            foreach (var p in l.route) extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) + 150f);
        var ground = new GameObject("Meadow");
        var b = new MeshBuilder(5, 0.05f);
        b.AddPlane(Matrix4x4.CreateScale(extent * 2, 1, extent * 2), Color.Hex("#6BA34A"), 40);
        MeshRenderer.Create("Grass", b.ToMesh("Meadow"), ground.transform);
        ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(extent * 2, 1f, extent * 2); c.center = new Vector3(0, -0.5f, 0); });
    }
}

/// <summary>Escape pauses the level and resumes it again.</summary>
public sealed class EscapePause : Component
{
    public HVN_GameController? controller;

    protected override void Update()
    {
        if (controller == null || !Platform.Input.InputState.Of(Host).GetKeyDown(Platform.Input.Key.Escape)) return;
        var pause = controller.Game_Elements.PauseMenu;
        if (pause == null || GameManager.Instance.GameStatus != null) return;
        if (pause.activeSelf) controller.ResumeGame();
        else
        {
            pause.SetActive(true);
            controller.PauseGame();
        }
    }
}
