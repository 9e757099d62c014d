/*
 * Assembles a playable farming level in code. The work is one iterator, Steps, which Build either
 * drains at once or runs as a coroutine on the loading screen's canvas, so both ways build the
 * same scene in the same order. The order matters: the tractor gives the ride height that the
 * world and the levels need, the levels look up machines parked in that world, and the machines
 * are built on the tractor. The controller is then put together on an inactive object, which is
 * activated only when the screens and helpers are attached to it.
 */
using System.Numerics;
using Game.core;
using Game.farming;
using Game.gameplay;
using Game.scenes.farming;
using Game.scenes.gameplay;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;
using Platform.Vehicles.Models;

namespace Game.scenes;

/// <summary>
/// The farming scene "FarmingMode": the farm with all ten farming levels from content/levels/farming.json, the
/// tractor with the ten machines hitched and switched off, the driving and intro cameras, the sounds, the screens
/// and the farming controller that runs the chosen level.
/// </summary>
public static class FarmingModeScene
{
    /// <summary>
    /// The value is the text "FarmingMode", taken from the member's name, so renaming that member
    /// also renames the scene.
    /// </summary>
    public const string Name = nameof(Scenes.FarmingMode);

    /// <summary>
    /// Builds the scene: in a window a step a frame behind the level's loading screen, so no frame of the load holds
    /// the whole build; headless all at once, as the virtual clock needs no moving screen.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        if (!host.Scenes.waitForPreparationsOverFrames)
        {
            var steps = Steps(host);
            // Calling Steps runs none of its body; each MoveNext runs one part up to the next
            // yield. The yielded values are all null, so ignoring them loses nothing.
            while (steps.MoveNext()) { }
            return;
        }
        var loading = GameplayScreens.ShowLoading();
        // The coroutine belongs to the loading screen's own canvas, so ShowLoading must return an
        // object with a Canvas, and that object has to last until the final step.
        loading.GetComponent<Platform.UI.Canvas>()!.StartCoroutine(Steps(host, loading));
    }

    /// <summary>
    /// Each yield ends a frame in a window and means nothing when drained. The locals carry the
    /// state from step to step; interimLoading is null when there is no loading screen to remove.
    /// </summary>
    private static System.Collections.IEnumerator Steps(GameHost host, GameObject? interimLoading = null)
    {
        var gm = GameManager.Instance;
        menus.MenuScenes.EnsureShared();
        if (DataSetter.Instance is { } ds) { ds.Mode = GamePlayScene.LabelOf(GameMode.farming); ds.Level = gm.CurrentLevel; }
        var launch = GameplayLaunch.For(host);
        var groups = Game.audio.GameAudio.Level(host);

        var tractor = VehicleKit.Tractor(Game.menus.VehicleCatalog.Shipped.Tractor(), new Vector3(-10, 0, 0), 90, host);
        // Computed from the tractor's own wheels and suspension, then given to both the world and
        // the levels, so changed specs reach both.
        float ride = VehicleBuilder.RideHeight(tractor.specs.WheelRadius, tractor.specs.SuspensionTravel);
        yield return null;
        var world = FarmWorld.Build(ride);
        yield return null;
        // Levels supplied with the launch take the place of the default file, which is then not
        // read.
        var file = launch.farmingLevels ?? FarmingLevelFile.Load(FarmingLevelFile.DefaultPath);
        // The levels find parked machines through a lookup in the finished world, so
        // FarmWorld.Build has to come first; a type with no parked machine gives the default
        // value.
        var levels = FarmLevels.Build(file, new FarmLevels.Yard { parkedMachine = t => world.parked.GetValueOrDefault(t), rideHeight = ride });
        yield return null;

        // Runs before the machines are built, so this call covers only the colliders the tractor
        // has by now.
        TruckFleet.TagColliders(tractor.gameObject);
        var machines = MachineModels.Build(tractor);
        Station(machines.seeder, world.seed);
        Station(machines.tanker, world.water);
        Station(machines.grain, world.grain);

        var camObject = new GameObject("Vehicle Camera");
        camObject.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.depth = 0; c.farClipPlane = 420f; });
        var chase = camObject.AddComponent<VehicleCamera>(v => { v.distance = 14f; v.height = 6f; });
        tractor.gameObject.AddComponent<VehicleKeyboardInput>(k => k.cameraRig = chase);
        var (animationCam, camAnim) = IntroCamera();
        yield return null;

        var go = new GameObject("FarmingGameController");
        // Kept inactive until the last step. The build can spread over several frames, and the
        // controller must not start while its triggers, screens and helpers are still missing.
        go.SetActive(false);
        // Each source sits on its own child of the controller's object, so it too stays inactive
        // until that object is switched on.
        AudioSource Source(string name, AudioClip? clip, AudioMixerGroup group, bool loop = false, float volume = 0.7f) =>
            new GameObject(name, go.transform).AddComponent<AudioSource>(a => { a.clip = clip; a.loop = loop; a.volume = volume; a.outputAudioMixerGroup = group; });
        var celebration = MachineModels.Particles(tractor.transform, new Vector3(0, 5f, 0), p =>
        {
            p.loop = false; p.duration = 1.5f; p.emissionRate = 140f; p.startSpeed = 9f; p.spread = 0.7f; p.startLifetime = 2f; p.startSize = 0.35f;
            p.gravity = new Vector3(0, -6f, 0); p.startColor = Platform.Engine.Color.Hex("#FFC83D"); p.endColor = Platform.Engine.Color.Hex("#E5484D").WithAlpha(0f);
            p.shapeSize = new Vector3(4f, 0.5f, 4f);
        });
        var checkBurst = MachineModels.Particles(tractor.transform, new Vector3(0, 3f, 0), p =>
        {
            p.loop = false; p.duration = 0.4f; p.emissionRate = 120f; p.startSpeed = 5f; p.spread = 0.8f; p.startLifetime = 0.8f; p.startSize = 0.25f;
            p.startColor = Platform.Engine.Color.Hex("#FFD54A"); p.endColor = Platform.Engine.Color.Hex("#FFD54A").WithAlpha(0f);
        });
        var gc = go.AddComponent<FarmingGameController>(c =>
        {
            c.Levels = levels;
            c.Player = tractor.gameObject;
            c.vehicleCam = chase;
            c.animationCam = animationCam;
            c.CamAnim = camAnim;
            c.devShortcuts = launch.dev;
            c.completeDelay = 3;
            c.failedDelay = 2;
            // Must be set before the music source below, which takes its clip from element 0, here
            // MusicLoop(1).
            c.musicLoops = [ClipSynth.MusicLoop(1), ClipSynth.MusicLoop(0), ClipSynth.MusicLoop(2)];
            c.bg = Source("Music", c.musicLoops[0], groups.music, loop: true, volume: 0.45f);
            c.bgAmbience = Source("Ambience", ClipSynth.Wind(), groups.world, loop: true, volume: 0.3f);
            c.sfxSource = Source("Effects", null, groups.effects);
            c.checkPointSource = Source("Checkpoint", ClipSynth.Beep(true), groups.effects);
            c.taskPointSource = Source("Task point", ClipSynth.Horn(), groups.effects, volume: 0.5f);
            c.endingCelebration = Source("Celebration", ClipSynth.Success(), groups.effects, loop: true, volume: 0.5f);
            c.fillingSound = Source("Filling", ClipSynth.Rain(), groups.world, loop: true, volume: 0.6f);
            c.failedClip = ClipSynth.Failure();
            c.WinClip = ClipSynth.Success();
            c.blenderRef = machines.blender; c.GrassCollectRef = machines.collector; c.MakerRef = machines.maker; c.CollectTrollyRef = machines.trolley;
            c.grinderRef = machines.grinder; c.seedTaabRef = machines.seeder; c.tankerRef = machines.tanker; c.GrainTaabRef = machines.grain;
            c.shawarRef = machines.sprayer; c.harvestorRef = machines.harvester;
            c.CheckPointParticle = checkBurst;
            c.finishPointParticles = celebration;
        });
        yield return null;
        // The water triggers were made with the world, before the controller existed, so their
        // reference to it is filled in here.
        foreach (var water in world.water_triggers) water.farmingGameplay = gc;
        // The sky is pinned to day for each farming level, whereas the truck scene takes it from
        // the launch or the level.
        WeatherRig.Build(groups.world, e => e.randomEnvSelection = EnvironmentChanger.SelectionOf("day"));
        WheelEffects.Build();
        VehicleSettings.For(host).controllerType = Game.settings.ControlTypeSetting.Stored;
        yield return null;
        var screens = FarmingScreens.Build(gc, chase, go.AddComponent<Game.services.AdsCalling>());
        // The automated driver uses no on-screen controls.
        if (launch.autopilot)
        {
            screens.layout.hidden = true;
            screens.layout.controls?.transform.parent?.gameObject.SetActive(false);
        }
        go.AddComponent<FarmingAutopilot>(a =>
        {
            // Added in played runs too, where drive is false. confirmOnly and exitOnResult share
            // one launch flag, so a launch with exitOnResult but no autopilot sets both while
            // drive stays false.
            a.controller = gc; a.startButton = screens.start; a.drive = launch.autopilot; a.confirmOnly = launch.exitOnResult; a.exitOnResult = launch.exitOnResult;
        });
        // The panel and the HUD are read from the controller here, so they must be set by now:
        // EscapePause does nothing while its pauseMenu is null.
        go.AddComponent<EscapePause>(p => { p.controller = gc; p.pauseMenu = gc.PausePanel; p.hud = gc.Hud; });
        yield return null;
        // The controller shows the level's own loading screen as it starts, which takes over from the interim one.
        go.SetActive(true);
        // Comes last because in a window this very coroutine runs on the loading screen's canvas.
        Component.Destroy(interimLoading);
    }

    private static void Station(IStationMachine machine, FarmWorld.Station station)
    {
        // Both cases fill the same three members, but on unrelated types. A machine of another
        // type matches no case and silently gets no station, so a new kind needs its own case.
        switch (machine)
        {
            case ContainerMachine c: c.PosOnStation = station.pos; c.stationCam = station.cam; c.fillParticles = station.fill; break;
            case SprayTankerHandler t: t.PosOnStation = station.pos; t.stationCam = station.cam; t.fillParticles = station.fill; break;
        }
    }

    /// <summary>The intro and outro flights: a camera on a rig placed at the tractor, circling it as it rises.</summary>
    private static (GameObject cam, Animator anim) IntroCamera()
    {
        var rig = new GameObject("Animation Camera Rig");
        var cam = new GameObject("Animation Camera", rig.transform);
        // The depth of 1 ranks above the driving camera's 0, and the camera is a child of the rig,
        // so its flight can be written as offsets around the rig.
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.depth = 1; c.farClipPlane = 420f; });
        var anim = cam.AddComponent<Animator>(a => a.useRealTime = true);
        // The intro closes in from 40 to 26 and sinks from 14 to 6 over six seconds; the outro
        // does the reverse, backing away from 12 to 18 and climbing from 5 to 12 over four.
        anim.AddState(Orbit(FarmingGameController.StartAnim, 40f, 26f, 14f, 6f, 6f));
        anim.AddState(Orbit(FarmingGameController.FinishAnim, 12f, 18f, 5f, 12f, 4f));
        cam.SetActive(false);
        return (cam, anim);
    }

    private static AnimationClip Orbit(string name, float fromDistance, float toDistance, float fromHeight, float toHeight, float seconds)
    {
        var clip = new AnimationClip(name);
        // The inclusive bound gives nine keys, so the last falls exactly on t = 1. For the intro,
        // i = 4 gives t = 0.5: yaw 130, distance 33, height 10, at three seconds.
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f, yaw = 200f - 140f * t;
            float d = fromDistance + (toDistance - fromDistance) * t, h = fromHeight + (toHeight - fromHeight) * t;
            // The height is added after the turn, so yaw swings only the horizontal distance, from
            // 200 down to 60 degrees.
            var offset = Vector3.Transform(new Vector3(0, 0, -d), Transform.Euler(0, yaw, 0)) + new Vector3(0, h, 0);
            // Aims at a point 1.5 above the rig's origin, so the tilt follows the height: the
            // intro starts 12.5 above that point at distance 40, looking down about 17 degrees,
            // and ends near 10.
            var look = Transform.ToEuler(Transform.LookRotation(new Vector3(0, 1.5f, 0) - offset, Vector3.UnitY));
            clip.Position(t * seconds, offset).Rotation(t * seconds, look);
        }
        return clip;
    }
}
