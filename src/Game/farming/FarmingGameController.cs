/*
 * Drives a farming level from scene start to its outcome. OnEnable calls ONStart, which picks the
 * level and prepares target, panels and tractor; ObjectiveOkClick then starts clock and engine.
 * onCheckPointReached moves CurrentTarget along, OnTaskCheck hitches or fills a machine, and
 * onFinishPointReached switches on the one that matches the level type. Machines report back
 * through the static instance to CalculatePersentage, which completes the level at its threshold,
 * while GameTimer fails it at zero. GameStatus, shared through GameManager, marks a level as
 * decided.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.services;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.farming;

/// <summary>
/// Runs one farming level of the "FarmingMode" scene: switches the chosen level on, places the tractor, shows the
/// objective, runs the countdown, walks the tractor through the level's checkpoints and task points, starts the
/// level's machine at the finish point and turns the machines' patch reports into the field's percentage. The
/// outcome half (completion, failure, leaving) is in FarmingGameController.Outcome.cs.
/// </summary>
public sealed partial class FarmingGameController : Component, ILevelActions
{
    public const string WaterReason = "Oops! You fell in water. Try again!";
    public const string TimeReason = "Try To Complete level In time.";
    public const string StartAnim = "StartAnim", FinishAnim = "FinishAnim";

    /// <summary>
    /// The controller that machines report to through FarmMachine.Report; while it is null their
    /// reports are dropped.
    /// </summary>
    public static FarmingGameController? instance;

    // Set in the scene ------------------------------------------------------------------------------
    public GameObject? Hud;
    public GameObject? objectivePanel;
    public Text? objectiveText;
    public LevelPicture? objectivePicture;
    public GameObject? LevelFailedPanel;
    public Text? failedReason;
    public GameObject? PausePanel;
    public GameObject? LevelComplete;
    public DelayedCounter? levelRewardText, totalRewardText;
    public GameObject? loadingScreen;
    public Image? Loadingfiller;
    public int completeDelay = 3, failedDelay = 2;
    public Text? timerText;
    public GameObject? fillerObj;
    public Image? fillerImage;
    public Text? PersentageText;
    public AudioSource? bg, bgAmbience, sfxSource, checkPointSource, taskPointSource, endingCelebration, fillingSound;
    public AudioClip? failedClip, WinClip;
    /// <summary>The radio's stations.</summary>
    public AudioClip[] musicLoops = [];
    /// <summary>
    /// Index of the current loop, advanced before use, so the first press plays entry 1 when there
    /// are several.
    /// </summary>
    private int _loop;
    public LevelInfo[] Levels = [];
    public GameObject? Player;
    public VehicleCamera? vehicleCam;
    public GameObject? animationCam;
    public Animator? CamAnim;
    public BlenderMachineHanlder? blenderRef;
    public GrassCollectorHandler? GrassCollectRef;
    public GrassHayMakerHandler? MakerRef;
    public GrassCollectorTrollyHandler? CollectTrollyRef;
    public GrinderHandler? grinderRef;
    public SeedContainerHandler? seedTaabRef;
    public SprayTankerHandler? tankerRef;
    public GrainContainerHanlder? GrainTaabRef;
    public SmallSprayShawarHandler? shawarRef;
    public HarvesterHandler? harvestorRef;
    public ParticleSystem? CheckPointParticle, finishPointParticles;
    public Scenes PreviousScene = Scenes.FarmingMode, NextScene = Scenes.FarmingMode;
    public bool isDebug;
    /// <summary>
    /// Counts from 1 like GM.CurrentLevel, and replaces it when isDebug is set.
    /// </summary>
    public int debugLevel = 1;
    public bool TimerPaused;
    /// <summary>The development shortcut (Space completes the level) of a development start.</summary>
    public bool devShortcuts;

    // Run time --------------------------------------------------------------------------------------
    public Rigidbody? PlayerRb;
    public VehicleController? playerVehicleController;
    /// <summary>
    /// Seconds left; the level's own LevelTime is in minutes and is converted in SetUI.
    /// </summary>
    public float LevelTime;
    public int minutes, seconds;
    public string time = "";
    /// <summary>
    /// Index into Levels, counting from 0, one less than the level number in GameManager.
    /// </summary>
    public int currentLevel;
    public FarmingLevelType currentLeveltype;
    public AsyncOperation? async;
    /// <summary>
    /// Number of patches reported so far, not a percentage.
    /// </summary>
    public int currentProgress;
    /// <summary>
    /// Child count of the patch parent, taken once in assignLevel. Machines hide patches or change
    /// their look rather than remove them, so it stays valid as the divisor.
    /// </summary>
    public int totalPatehCount;
    public int currnetPersentage;
    /// <summary>
    /// Index of the checkpoint to show next, so it is one ahead of the target on screen.
    /// </summary>
    public int currentCheckPoint;
    public int levelRewardCoins, totalCoins, currentCoins;

    /// <summary>The level being played.</summary>
    public LevelInfo? CurrentLevelInfo => currentLevel >= 0 && currentLevel < Levels.Length ? Levels[currentLevel] : null;

    /// <summary>The checkpoint, task point or finish point shown now; null before set-up.</summary>
    public GameObject? CurrentTarget { get; private set; }

    /// <summary>True once the finish point was reached: the level's machine works the field.</summary>
    public bool isFieldWork { get; private set; }

    private static GameManager GM => GameManager.Instance;

    // Set-up ------------------------------------------------------------------------------------------

    protected override void OnEnable() => ONStart();

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this controller, so one that has since taken
        // over keeps receiving reports.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The order matters: the level index must be set before InITProps, since its steps read
    /// CurrentLevelInfo.
    /// </summary>
    public void ONStart()
    {
        Host.Application.targetFrameRate = 60;
        if (!GM.Initialized) GameManager.InitializeGame();
        instance = this;
        currentLevel = (isDebug ? debugLevel : GM.CurrentLevel) - 1;
        // The status lives in GameManager, not in this component. A leftover failure would stop
        // the clock from counting and make failed return early.
        GM.GameStatus = null;
        StartCoroutine(LoadingScreenUntilReady());
        InITProps();
        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.HideAdaptiveBanner();
        HVN_AdsManager.CheckNetworkConnection();
    }

    /// <summary>The level's loading screen until its meshes and fonts are ready, as on the truck levels.</summary>
    private IEnumerator LoadingScreenUntilReady()
    {
        loadingScreen?.SetActive(true);
        // Gives the scene one frame before the first look at the pending work.
        yield return null;
        while (Host.Scenes.loadWorkPending) yield return null;
        loadingScreen?.SetActive(false);
    }

    private void InITProps()
    {
        // The components are fetched first because setUpPlayer hangs the reset point on the
        // vehicle controller. Its sounds stay muted until ObjectiveOkClick.
        PlayerRb = Player?.GetComponent<Rigidbody>();
        playerVehicleController = Player?.GetComponent<VehicleController>();
        playerVehicleController?.MuteSounds();
        assignLevel();
        SetUI();
        setUpPlayer();
    }

    public void assignLevel()
    {
        // An index outside the array switches every level off, and the next line then leaves
        // without a target or patch count.
        for (int i = 0; i < Levels.Length; i++) Levels[i].levelObj?.SetActive(i == currentLevel);
        if (CurrentLevelInfo is not { } level) return;
        totalPatehCount = level.levelPatchParent?.transform.childCount ?? 0;
        currentLeveltype = level.Leveltype;
        // Shows the first target without a sound, relying on currentCheckPoint still being 0.
        onCheckPointReached(false);
        string name = "farming_lvl_started_" + (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        FirebaseAnalytics.Event(name, name, "completed");
    }

    public void SetUI()
    {
        LevelComplete?.SetActive(false);
        PausePanel?.SetActive(false);
        LevelFailedPanel?.SetActive(false);
        Hud?.SetActive(false);
        fillerObj?.SetActive(false);
        var level = CurrentLevelInfo;
        if (objectiveText != null) objectiveText.text = level?.Instruction ?? "";
        objectivePicture?.Show(level?.picture ?? "");
        objectivePanel?.SetActive(true);
        // Minutes to seconds: 3 becomes 180. Without a level the clock is set to 0.
        LevelTime = (level?.LevelTime ?? 0) * 60;
        // The driving camera gives way to the intro flight; ObjectiveOkClick swaps them back.
        SetDrivingCamera(false);
        PlayCameraAnimation(StartAnim, level?.PlayerPosOnStart);
    }

    public void setUpPlayer()
    {
        if (Player == null || CurrentLevelInfo?.PlayerPosOnStart is not { } start) return;
        Player.transform.localPosition = start.localPosition;
        Player.transform.rotation = start.rotation;
        vehicleCam?.SnapToTarget();
        // A field has no route: a reset (the R key or the HUD button) takes the tractor back to its start marker.
        if (playerVehicleController != null)
            playerVehicleController.resetPoint = _ => (start.position with { Y = gameplay.LevelGround.HeightAt(Host, start.position.X, start.position.Z) }, start.eulerAngles.Y);
    }

    // Playing -----------------------------------------------------------------------------------------

    public void ObjectiveOkClick()
    {
        // The first tick comes at once and already takes a second off, so a level of 180 seconds
        // opens at 02:59.
        InvokeRepeating(nameof(GameTimer), 0f, 1f);
        Hud?.SetActive(true);
        objectivePanel?.SetActive(false);
        playerVehicleController?.UnmuteSounds();
        animationCam?.SetActive(false);
        SetDrivingCamera(true);
        playerVehicleController?.StartEngine();
        // Music that is already playing is left alone instead of starting over.
        if (bg != null && !bg.isPlaying) bg.Play();
        if (bgAmbience != null && !bgAmbience.isPlaying) bgAmbience.Play();
    }

    public void onCheckPointReached(bool playclip)
    {
        if (CurrentLevelInfo is not { } level) return;
        // With two checkpoints the first two calls show entries 0 and 1, and the third and later
        // ones show the finish point. The target shown before is not hidden here.
        CurrentTarget = currentCheckPoint < level.CheckPointData.Length ? level.CheckPointData[currentCheckPoint].checkPointObj : level.FinishPoint;
        CurrentTarget?.SetActive(true);
        currentCheckPoint++;
        if (playclip) checkPointSource?.Play();
    }

    public void playCheckPointClip() => checkPointSource?.Play();
    public void playTaskPointClip() => taskPointSource?.Play();

    public void GameTimer()
    {
        // A paused timer keeps both its value and its text, since the tick does nothing at all.
        if (TimerPaused) return;
        if (LevelTime >= 0 && GM.GameStatus != GameManager.Loose) LevelTime -= 1;
        int whole = (int)LevelTime;
        // 125 seconds gives 2 and 5, shown as 02:05.
        minutes = whole / 60;
        seconds = whole % 60;
        time = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (timerText != null) timerText.text = time;
        // The last 15 seconds turn the text red. No time is up yet in this range, so the tick can
        // end here.
        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (timerText != null) timerText.color = new Color(1, 0, 0, 1);
            return;
        }
        // Reached on the tick that takes the count from 1 to 0. The exact comparison needs
        // LevelTime to hold whole seconds.
        if (LevelTime == 0 && GM.GameStatus != GameManager.Loose) failed(TimeReason);
    }

    // Tasks -------------------------------------------------------------------------------------------

    /// <summary>Runs a task point's task while the screen is dark.</summary>
    public void OnTaskCheck(TaskTypes currentask, float Duration, Transform? AfterPos)
    {
        // The next target is already shown while the task runs, silently. The HUD stays hidden
        // until the task's closing step or the end of the filling brings it back.
        onCheckPointReached(false);
        Hud?.SetActive(false);
        // Attach tasks end after Duration through a method called by name. Filling tasks do not
        // use Duration: they take the machine's own filling time, or 5 seconds for the water tank.
        switch (currentask)
        {
            case TaskTypes.BlenderMachine: Attach(blenderRef, 1.5f, AfterPos, nameof(onBlenderCompleteTask), Duration); break;
            case TaskTypes.GrassCollectMachine: Attach(GrassCollectRef, 3f, AfterPos, nameof(onGrassCollectCompleteTask), Duration); break;
            case TaskTypes.MakerMachine: Attach(MakerRef, 3f, AfterPos, nameof(afterMakerMachine), Duration); break;
            case TaskTypes.LongTrolly: Attach(CollectTrollyRef, 0f, AfterPos, nameof(afterLongTrolly), Duration); break;
            case TaskTypes.GrindMachine: Attach(grinderRef, 2f, AfterPos, nameof(AffterGrindMachine), Duration); break;
            case TaskTypes.AttachSeedMachine: Attach(seedTaabRef, 2.5f, AfterPos, nameof(onSeedTaab), Duration); break;
            case TaskTypes.FillSeedMachine: StartCoroutine(OnSeedTaabFilling(AfterPos)); break;
            case TaskTypes.AttachWaterTanker: Attach(tankerRef, 0f, AfterPos, nameof(onTankerAttached), Duration); break;
            case TaskTypes.FillWaterTank: StartCoroutine(OnWaterTankFilling(AfterPos)); break;
            case TaskTypes.AttachGrainMachine: Attach(GrainTaabRef, 2.5f, AfterPos, nameof(onGrainTaab), Duration); break;
            case TaskTypes.FillGrainTaab: StartCoroutine(OnGrainTaabFilling(AfterPos)); break;
            case TaskTypes.SmallSprayMachine: Attach(shawarRef, 2f, AfterPos, nameof(onTaabShawar), Duration); break;
            case TaskTypes.Harvestor: Attach(harvestorRef, 0f, AfterPos, nameof(afterHervest), Duration); break;
        }
    }

    private void Attach(FarmMachine? machine, float cameraDistance, Transform? afterPos, string closingStep, float duration)
    {
        // The distance is added, not set, so tasks build up: a blender and then a collector put
        // the camera 4.5 further back.
        if (vehicleCam != null) vehicleCam.extraDistance += cameraDistance;
        machine?.gameObject.SetActive(true);
        // Adds the machine's weight and drag to the tractor; Hitch ignores a repeat for the same
        // tractor, so they count once.
        machine?.Hitch(playerVehicleController);
        if (afterPos != null) SetPlayerPos(afterPos);
        // A task point without an after-pose lets the tractor go where it stopped, rather than leave it frozen.
        else if (PlayerRb != null) PlayerRb.isKinematic = false;
        // closingStep must name a parameterless method of this class, which the callers ensure
        // with nameof. It is scheduled even when the machine is missing, so the HUD still returns.
        Invoke(closingStep, duration);
    }

    public void SetPlayerPos(Transform pos)
    {
        if (Player == null) return;
        // The body is released and its speeds cleared, so the tractor does not carry its old
        // motion into the new pose.
        if (PlayerRb != null)
        {
            PlayerRb.isKinematic = false;
            PlayerRb.velocity = Vector3.Zero;
            PlayerRb.angularVelocity = Vector3.Zero;
        }
        Player.transform.SetPositionAndRotation(pos.position, pos.rotation);
        // The tractor has jumped, so the camera is put straight onto it instead of travelling
        // after it.
        vehicleCam?.SnapToTarget();
    }

    /// <summary>
    /// Closing the blender also disables its collider, so it mows nothing on the way to the finish
    /// point, where it is opened again.
    /// </summary>
    public void onBlenderCompleteTask() { blenderRef?.SetAnim(false); Hud?.SetActive(true); }
    public void onGrassCollectCompleteTask() { GrassCollectRef?.setAnim(false); Hud?.SetActive(true); }
    /// <summary>
    /// Nothing to switch off here: the hay maker ignores heaps until isStartRapp turns it on.
    /// </summary>
    public void afterMakerMachine() => Hud?.SetActive(true);
    public void afterLongTrolly() => Hud?.SetActive(true);
    public void AffterGrindMachine() => Hud?.SetActive(true);
    public void onSeedTaab() => Hud?.SetActive(true);
    public void onTankerAttached() { tankerRef?.SetAnim(false); Hud?.SetActive(true); }
    public void onGrainTaab() => Hud?.SetActive(true);
    public void onTaabShawar() { shawarRef?.SetAnim(false); Hud?.SetActive(true); }
    public void afterHervest() => Hud?.SetActive(true);

    /// <summary>
    /// Without a machine there is no object to bind startFilling to, so null is passed, the filling
    /// time is 0 and the sequence still runs through to give the HUD back.
    /// </summary>
    public IEnumerator OnSeedTaabFilling(Transform? afterPos) =>
        StationFilling(seedTaabRef, afterPos, seedTaabRef?.timeToFillContainer ?? 0f, seedTaabRef == null ? null : seedTaabRef.startFilling);

    /// <summary>
    /// The tank has a fixed filling time of 5 seconds and no rising indicator to start.
    /// </summary>
    public IEnumerator OnWaterTankFilling(Transform? afterPos) => StationFilling(tankerRef, afterPos, 5f, null);

    public IEnumerator OnGrainTaabFilling(Transform? afterPos) =>
        StationFilling(GrainTaabRef, afterPos, GrainTaabRef?.timeToFillContainer ?? 0f, GrainTaabRef == null ? null : GrainTaabRef.startFilling);

    /// <summary>The tractor stands at the machine's station under the station camera while the machine fills (real time).</summary>
    private IEnumerator StationFilling(IStationMachine? machine, Transform? afterPos, float fillTime, Action? startFilling)
    {
        // The body is released for the move to the station, has 0.1 seconds there, and is then
        // frozen so that the tractor stands still while the machine fills.
        if (PlayerRb != null) PlayerRb.isKinematic = false;
        if (machine?.PosOnStation is { } station && Player != null) Player.transform.SetPositionAndRotation(station.position, station.rotation);
        machine?.stationCam?.SetActive(true);
        SetDrivingCamera(false);
        playerVehicleController?.MuteSounds();
        yield return new WaitForSecondsRealtime(0.1f);
        machine?.fillParticles?.Play();
        // Starts the container's own coroutine, which raises the indicator alongside this wait;
        // null for the water tank.
        startFilling?.Invoke();
        fillingSound?.Play();
        if (PlayerRb != null) PlayerRb.isKinematic = true;
        yield return new WaitForSecondsRealtime(fillTime);
        // Undoes the station set-up in one step: body, pose, cameras, HUD and sounds. It is a
        // local function so that the fader can run it as a callback or the coroutine can call it
        // directly.
        void Restore()
        {
            machine?.fillParticles?.Stop();
            if (PlayerRb != null) PlayerRb.isKinematic = false;
            // Without an after-pose the tractor drives on from the station itself.
            if (afterPos != null && Player != null) Player.transform.SetPositionAndRotation(afterPos.position, afterPos.rotation);
            machine?.stationCam?.SetActive(false);
            SetDrivingCamera(true);
            vehicleCam?.SnapToTarget();
            Hud?.SetActive(true);
            playerVehicleController?.UnmuteSounds();
            fillingSound?.Stop();
        }
        // The pattern rejects both a missing and a destroyed fader. Restore is then called
        // directly, as otherwise the tractor would stay frozen with the HUD hidden.
        if (ScreenFader.Instance is { IsDestroyed: false } fader) fader.FadeInOut(1f, 1f, Restore, null);
        else Restore();
    }

    // Field work --------------------------------------------------------------------------------------

    public void onFinishPointReached(bool condtion)
    {
        // True begins the field work and false, passed by OnLevelComplete, ends it. The autopilot
        // and NextRoutePoint read isFieldWork to change from targets to patches.
        fillerObj?.SetActive(condtion);
        isFieldWork = condtion;
        // Switches only the machine that belongs to the level type; others hitched along the way
        // are left as they are.
        switch (currentLeveltype)
        {
            case FarmingLevelType.BlendingGrass: blenderRef?.SetAnim(condtion); break;
            case FarmingLevelType.CollectingGass: GrassCollectRef?.setAnim(condtion); break;
            case FarmingLevelType.MakeBundles:
                if (MakerRef != null) { MakerRef.isStartRapping = condtion; MakerRef.isStartRapp(condtion); }
                break;
            case FarmingLevelType.GrindTheSurface: grinderRef?.isStartGrind(condtion); break;
            case FarmingLevelType.SeedingOnSurface: seedTaabRef?.StartSeedSpray(condtion); break;
            case FarmingLevelType.SprayWater: tankerRef?.SetAnim(condtion); break;
            case FarmingLevelType.SeedingSpray: GrainTaabRef?.StartGrain(condtion); break;
            case FarmingLevelType.SprayShawarMachine: shawarRef?.SetAnim(condtion); break;
            case FarmingLevelType.HarvestCrop: harvestorRef?.StartCutting(condtion); break;
        }
    }

    /// <summary>A machine reports <paramref name="progress"/> processed patches.</summary>
    public void CalculatePersentage(int progress)
    {
        currentProgress += progress;
        // Multiplying before the integer division keeps the digits: 33 of 40 patches is 3300 / 40,
        // cut down to 82, whereas 33 / 40 alone would be 0. A level without patches stays at 0.
        currnetPersentage = totalPatehCount == 0 ? 0 : currentProgress * 100 / totalPatehCount;
        if (PersentageText != null) PersentageText.text = currnetPersentage.ToString(CultureInfo.InvariantCulture) + "%";
        // The bar uses the uncut fraction, 0.825 in the same case, so it can move while the number
        // stands.
        if (fillerImage != null) fillerImage.fillAmount = totalPatehCount == 0 ? 0f : (float)currentProgress / totalPatehCount;
        // The cut-down percentage is compared, so a mark of 83 is not met at 82.5. Reports after
        // the mark call OnLevelComplete again, where the status check stops them.
        if (CurrentLevelInfo is { } level && currnetPersentage >= level.levelCompletionAt) OnLevelComplete();
    }

    protected override void Update()
    {
        if (devShortcuts && InputState.Of(Host).GetKey(Key.Space)) OnLevelComplete();
    }

    public Transform? PlayerTransform => Player?.transform;

    /// <summary>The shown checkpoint, task point or finish point; during field work, the middle of the field.</summary>
    public Vector3? NextRoutePoint()
    {
        // A target that is hidden, itself or through a parent, gives no point.
        if (!isFieldWork) return CurrentTarget is { activeInHierarchy: true } t ? t.transform.position : null;
        var patches = CurrentLevelInfo?.levelPatchParent?.transform;
        if (patches == null) return null;
        // Takes the first patch in child order that is still active, so the point moves on as
        // machines hide patches. The grain drill only changes a patch's look and leaves it active,
        // so there the point stays put. Null once none is left.
        foreach (var c in patches.children) if (c.gameObject.activeSelf) return c.position;
        return null;
    }

    /// <summary>The radio: the next of the music loops.</summary>
    public void playRandomBgOnButtonPress()
    {
        if (bg == null || musicLoops.Length == 0) return;
        // Steps through the loops in order and wraps: with three, 0 leads to 1, then 2, then 0.
        _loop = (_loop + 1) % musicLoops.Length;
        // The old clip is stopped before the swap and the new one needs its own Play.
        bg.Stop();
        bg.clip = musicLoops[_loop];
        bg.Play();
    }

    // Cameras -----------------------------------------------------------------------------------------

    private void SetDrivingCamera(bool on)
    {
        if (vehicleCam == null) return;
        vehicleCam.enabled = on;
        // The following behaviour and the camera that draws are separate components, so both are
        // switched to hand the screen over.
        if (vehicleCam.GetComponent<Camera>() is { } cam) cam.enabled = on;
    }

    /// <summary>The intro or outro flight, played around <paramref name="centre"/>.</summary>
    private void PlayCameraAnimation(string state, Transform? centre)
    {
        if (animationCam == null) return;
        // The parent is moved, not the camera, so the flight keeps its own motion relative to that
        // parent. Without a centre or a parent it plays where it stands.
        if (centre != null && animationCam.transform.parent is { } rig) rig.SetPositionAndRotation(centre.position, centre.rotation);
        animationCam.SetActive(true);
        CamAnim?.Play(state);
    }
}
