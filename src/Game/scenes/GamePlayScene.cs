using System.Numerics;
using Game.audio;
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

        // One music source (the level's radio) under the music group, one-shots under the effects group, and the
        // world's sounds (the trucks and the rain among them) behind the gate the level closes and opens.
        var groups = Game.audio.GameAudio.Level(host);

        var go = new GameObject("GameController") { tag = HVN_GameController.Tag };
        var fx = go.AddComponent<AudioSource>(a => a.outputAudioMixerGroup = groups.effects);
        var music = new GameObject("Music", go.transform).AddComponent<AudioSource>(a => { a.volume = 0.45f; a.outputAudioMixerGroup = groups.music; });
        var camObject = new GameObject("Vehicle Camera");
        var cam = camObject.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.depth = 0; });
        var chase = camObject.AddComponent<VehicleCamera>(v => { v.distance = 12f; v.height = 5f; });
        camObject.transform.position = new Vector3(0, 20, -30);
        var line = new GameObject("Navigation Line").AddComponent<LineRenderer>(l => { l.width = 2f; l.color = Color.Hex("#F2C230").WithAlpha(0.85f); l.lift = 0.25f; });

        string mode = FileOf(gm.currentGameMode);
        var file = launch.levels ?? LevelFile.Load(LevelFile.PathOf(mode));
        var levels = LevelContent.Build(file);
        string? env = HVN_GameController.EnvironmentSceneOf(gm.currentGameMode);
        if (env == null || !host.Scenes.IsRegistered(env)) Meadow(levels);

        var gc = go.AddComponent<HVN_GameController>(c =>
        {
            c.mixer = groups.mixer;
            c.groupForAddinationalSfx = groups.effects;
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
                // The radio's stations: the driving tune first, then the other two.
                BGMusicLoops = [MusicTracks.For(SoundClip.GameplayMusic), MusicTracks.For(SoundClip.vehicleSelectionMusic), MusicTracks.For(SoundClip.mainMenuMusic)],
                LevelStartVoiceOverSFX = [ClipSynth.Horn()],
                LevelCompleteSFX = ClipSynth.Success(),
                LevelFailedSFX = ClipSynth.Failure(),
                CountDown = ClipSynth.Beep(true),
                turnLeft = ClipSynth.TurnHint(-1),
                turnRight = ClipSynth.TurnHint(1),
                goStraight = ClipSynth.TurnHint(0),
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
                        WonVehicle(7, RewardTypes.Trailer, 2),
                        WonVehicle(14, RewardTypes.Truck, 6),
                    ],
                },
                new levelBaseReward
                {
                    rewardInMode = GameMode.city,
                    levelRewards =
                    [
                        new levelReward { levelNo = 4, rewardType = RewardTypes.Truck, rewardedIndex = 4, rewardSprite = "city truck" },
                        new levelReward { levelNo = 8, rewardType = RewardTypes.Truck, rewardedIndex = 6, rewardSprite = "city truck night" },
                    ],
                },
            ];
        });
        go.AddComponent<SoundManager>(s => s.gcRef = gc);
        int level = gm.CurrentLevel;
        var entry = level >= 1 && level <= file.levels.Count ? file.levels[level - 1] : null;
        WeatherRig.Build(groups.world, e =>
        {
            // A level without a sky draws one per load; a named sky pins it.
            e.randomEnvSelection = EnvironmentChanger.SelectionOf(launch.sky ?? entry?.sky ?? "");
            e.blowingSnow = entry?.blowingSnow ?? false;
            // Snow country's clear sky is the bright overcast of snow.
            if (gm.currentGameMode == GameMode.offroadSnow) e.normalskybox = SkyLook.Snow;
        }, chase);
        WheelEffects.Build();

        VehicleSettings.For(host).controllerType = Game.settings.ControlTypeSetting.Stored;
        var screens = GameplayScreens.Build(gc, chase, go.AddComponent<Game.services.AdsCalling>());
        // The automated driver uses no on-screen controls.
        if (launch.autopilot)
        {
            screens.layout.hidden = true;
            screens.controls.transform.parent!.gameObject.SetActive(false);
        }
        go.AddComponent<LevelAutopilot>(a => { a.controller = gc; a.drive = launch.autopilot; a.confirmOnly = launch.exitOnResult; a.exitOnResult = launch.exitOnResult; });
        go.AddComponent<EscapePause>(p => { p.controller = gc; p.pauseMenu = gc.Game_Elements.PauseMenu; p.hud = gc.Game_Elements.hud; });
    }

    /// <summary>A vehicle won by a level, named and pictured as the showroom shows it (<paramref name="position"/> counts from 1).</summary>
    private static levelReward WonVehicle(int level, RewardTypes type, int position)
    {
        var reward = new levelReward { levelNo = level, rewardType = type, rewardedIndex = position };
        if (!File.Exists(Game.menus.VehicleCatalog.DefaultPath)) return reward;
        var catalog = Game.menus.VehicleCatalog.Shipped;
        if (type == RewardTypes.Truck && catalog.trucks.ElementAtOrDefault(position - 1) is { } truck)
            (reward.rewardName, reward.rewardSprite) = (truck.Name, LevelPictures.TruckKey(truck.model.cabColor));
        else if (type == RewardTypes.Trailer && catalog.trailers.ElementAtOrDefault(position - 1) is { } trailer)
            (reward.rewardName, reward.rewardSprite) = (trailer.Name, LevelPictures.TrailerKey(trailer.model.style, trailer.model.bodyColor));
        return reward;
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

/// <summary>
/// Escape (or the gamepad's Start) pauses the level and resumes it again; the window losing the focus while the
/// player drives pauses it too, so the truck never drives on while the player is in another window.
/// </summary>
public sealed class EscapePause : Component
{
    public ILevelActions? controller;
    public GameObject? pauseMenu, hud;

    protected override void OnEnable() => Host.Application.focusChanged += OnFocus;
    protected override void OnDisable() => Host.Application.focusChanged -= OnFocus;

    protected override void Update()
    {
        var input = Platform.Input.InputState.Of(Host);
        // Before the truck is out (an intro is playing) there is nothing to pause; Escape skips the intro instead.
        if (controller?.PlayerTransform == null || !input.GetKeyDown(Platform.Input.Key.Escape) && !input.GetButtonDown(0, Platform.Input.GamepadButton.Start)) return;
        var pause = pauseMenu;
        if (pause == null || GameManager.Instance.GameStatus != null) return;
        if (pause.activeSelf) controller.ResumeGame();
        else Pause(pause);
    }

    private void OnFocus(bool focused)
    {
        if (focused || controller == null || hud is not { activeInHierarchy: true } || pauseMenu is not { activeSelf: false } pause) return;
        if (GameManager.Instance.GameStatus == null) Pause(pause);
    }

    private void Pause(GameObject pause)
    {
        pause.SetActive(true);
        controller!.PauseGame();
    }
}
