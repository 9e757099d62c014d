using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.services;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.gameplay;

/// <summary>
/// Runs one truck level of the "GamePlay" scene: adds the mode's environment, switches the level on, spawns the
/// chosen truck, shows the objective, runs the countdown, the navigation line, the music, pause, the task cut scenes
/// and the truck swap. The outcome half is in HVN_GameController.Outcome.cs.
/// </summary>
public sealed partial class HVN_GameController : Component, ILevelController, ILevelActions
{
    public const string Tag = "GameController";
    public const string SfxParameter = Game.audio.GameAudio.LevelWorldParameter;
    private const float Muted = AudioMixer.SilentDb;

    public static HVN_GameController? instance;

    // Set in the scene ------------------------------------------------------------------------------
    public AudioMixer? mixer;
    public AudioMixerGroup? groupForAddinationalSfx;
    public int sfxGroupValue;
    public GameObject? CityEnvrmntMiniMap, OffRoadEnvrmntMiniMap;
    public GameObject? trafficHandlerObjects, pathmanagergameobject, walkers, walker2;
    public LineRenderer? lineRenderObj;
    public IFollowTarget? minimap;
    public GameObject? uiMiniMap;
    public Scenes PreviousScene = Scenes.MainMenu, NextScene = Scenes.GamePlay;
    public Game_Dialogues Game_Elements = new();
    public GameObject? genrelInfoPanel;
    public GameObject[] stars = [];
    public SFX_Objects SFX_Elements = new();
    public TruckTemplate[] allPlayers = [];
    public Level_Data[] CityLevels = [], OffRoadLevels = [], OffRoadSnowLevels = [];
    public Camera? vehicleCam;
    public bool isdebug;
    /// <summary>The development shortcuts (Space completes the level) of a development start.</summary>
    public bool devShortcuts;
    public int StartLevel = 1, startPlayer, startTrailer;
    public GameMode currentMode = GameMode.offroad;
    public Vector3 startPoint, endPoint;

    // Run time --------------------------------------------------------------------------------------
    public int currentLevel;
    public Level_Data[] levels_array = [];
    public int currentModePlaybleLevel;
    public float LevelTime;
    public int minutes, seconds;
    public string time = "";
    public bool isTimerEnabled;
    public bool TimerPaused { get; set; }
    public GameObject? player;
    public VehicleController? playerVehicleController;
    public GameObject? currentTrailer;
    public bool isRenderPath;
    public int starsCatched, collectedCoins;
    public GameObject? currentTimeLineObj;
    public AsyncOperation? async;

    private AudioSource? _fxSource;
    private readonly List<Vector3> _corners = new();
    private readonly System.Random _random = new();

    public int StarsCatched => starsCatched;
    /// <summary>Nothing advances the level's elapsed time; time-trial completions store 0.</summary>
    public float ElapsedTime => 0f;

    /// <summary>The level being played, once the level list is known.</summary>
    public Level_Data? CurrentLevelData => currentLevel >= 1 && currentLevel <= levels_array.Length ? levels_array[currentLevel - 1] : null;

    /// <summary>Raised when a truck is spawned or swapped in (the automated driver and the HUD follow it).</summary>
    public event Action<VehicleController>? PlayerSpawned;

    private static GameManager GM => GameManager.Instance;

    // Creation ----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        GM.isAnimationEnd = false;
        GM.isFinsihPointReached = false;
        instance = this;
        tag = Tag;
        Host.Application.targetFrameRate = 60;
        GM.GameStatus = null;
        _fxSource = SFX_Elements.allFxSource;
        SetSfx(Muted);
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (isdebug)
        {
            GM.CurrentLevel = StartLevel;
            GM.CurrentPlayer = startPlayer;
            GM.currentGameMode = currentMode;
            GM.CurrentTrailer = startTrailer;
        }
    }

    protected override void Start()
    {
        PlayerSpawned += ResetOnTheRoute;
        PlayerSpawned += truck => { if (truck.GetComponent<DeepWater>() is { } water) water.drowned += ResetPlayerCar; };
        HVN_AdsManager.CheckNetworkConnection();
        StartCoroutine(Init());
    }

    protected override void OnDestroy()
    {
        // The world's gate opens again for the scenes after the level.
        SetSfx(0);
        if (instance == this) instance = null;
    }

    // Set-up ------------------------------------------------------------------------------------------

    public IEnumerator Init()
    {
        // Each step in a frame of its own, so the bar moves between them; no fixed waits to sit through.
        Game_Elements.LoadingScreen?.SetActive(true);
        SetupProgress(0.1f);
        yield return null;
        HVN_AdsManager.ShowBanner();
        if (!GM.Initialized) GameManager.InitializeGame();
        SpecifyCurrentLevel();
        InitializeLevel();
        SetupProgress(0.3f);
        yield return null;
        modeBaseDecisions();
        if (GM.currentGameMode is GameMode.city or GameMode.offroad or GameMode.offroadSnow
            && (currentLevel < 1 || currentLevel > LevelsOf(GM.currentGameMode).Length))
        {
            // A mode whose levels are not in this build yet (or a stale level number): go back rather than stall.
            Debug.LogWarning($"There is no {GM.currentGameMode} level {currentLevel} in this build; back to the main menu.");
            Host.Scenes.LoadSceneAsync(nameof(Scenes.MainMenu));
            yield break;
        }
        SetupProgress(0.5f);
        // The town's traffic gets a tenth of a second to move off before the level starts: the town's levels are
        // driven (and proved by the automated driver) from that start.
        yield return GM.currentGameMode == GameMode.city ? new WaitForSeconds(0.1f) : null;
        // The world must be in place first: a truck set down before it falls through. In a window its first physics
        // step (its colliders joining) gets a frame of its own, apart from the frame that builds it and from the spawn.
        bool apart = async != null && Host.Scenes.waitForPreparationsOverFrames;
        if (apart) Time.timeScale = 0f;
        if (async != null) yield return async;
        if (apart) Time.timeScale = 1f;
        ActivateLevel();
        SetupProgress(0.7f);
        yield return null;
        if (apart) yield return null;
        SpawnPlayer();
        // A town level's rig comes out at the end of its intro: one built now and let go has its meshes on the GPU
        // and its code warm by then, so the real one costs no more than its objects.
        var standIn = player == null && GM.currentGameMode == GameMode.city && CurrentCityLevel() is { } cityLevel ? SpawnRig(cityLevel) : null;
        SetupProgress(1f);
        yield return null;
        // The level's meshes go to the GPU behind this screen, so none is first uploaded while the player drives.
        while (Host.Scenes.loadWorkPending) yield return null;
        if (standIn != null) Destroy(standIn.gameObject);
        Game_Elements.LoadingScreen?.SetActive(false);
        if (GM.FirstSessionUser <= 0) GM.FirstSessionUser += 1;
    }

    private void SetupProgress(float share)
    {
        if (Game_Elements.FillBar != null) Game_Elements.FillBar.fillAmount = share;
    }

    public void SpecifyCurrentLevel() => currentLevel = GM.CurrentLevel;

    public void InitializeLevel()
    {
        Game_Elements.LevelCompletePanel?.SetActive(false);
        Game_Elements.LevelFailed?.SetActive(false);
        Game_Elements.PauseMenu?.SetActive(false);
        Game_Elements.HelpScreen?.SetActive(false);
        Game_Elements.rewardedPanel?.SetActive(false);
        if (vehicleCam != null)
            vehicleCam.farClipPlane = GM.qualitySettingIndex switch { 1 => 180f, 2 => 200f, _ => 150f };
        if (DataSetter.Instance != null) DataSetter.Instance.Level = currentLevel;
    }

    /// <summary>The environment scene of each truck mode, added on top of the gameplay scene.</summary>
    public static string? EnvironmentSceneOf(GameMode mode) => mode switch
    {
        GameMode.city => "CityEnvironment",
        GameMode.offroad => "offroadEnvironment",
        GameMode.offroadSnow => "offroadSnowEnvironment",
        _ => null,
    };

    public void modeBaseDecisions()
    {
        var mode = GM.currentGameMode;
        if (EnvironmentSceneOf(mode) is not { } scene) return;
        if (Host.Scenes.IsRegistered(scene)) async = Host.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
        else Debug.LogWarning($"No environment scene '{scene}' in this build; the level runs on bare ground.");
        if (mode != GameMode.city) CityObjectsStatus(false);
    }

    public void CityObjectsStatus(bool status)
    {
        // A level may keep the streets empty (its data switches traffic or pedestrians off).
        var level = CurrentLevelData;
        CityEnvrmntMiniMap?.SetActive(status);
        trafficHandlerObjects?.SetActive(status && (level?.trafficOn ?? true));
        pathmanagergameobject?.SetActive(status);
        walkers?.SetActive(status && (level?.pedestriansOn ?? true));
        walker2?.SetActive(status && (level?.pedestriansOn ?? true));
        OffRoadEnvrmntMiniMap?.SetActive(!status);
    }

    private Level_Data[] LevelsOf(GameMode mode) => mode switch
    {
        GameMode.offroad => OffRoadLevels,
        GameMode.offroadSnow => OffRoadSnowLevels,
        _ => CityLevels,
    };

    /// <summary>A city level whose intro is still to play or playing; a level without an intro has none pending.</summary>
    private bool CityIntroPending()
    {
        var intro = CityLevels.Length >= currentLevel && currentLevel >= 1 ? CityLevels[currentLevel - 1].startAnimation : null;
        return intro != null && (!intro.activeSelf || !GM.isAnimationEnd);
    }

    public void ActivateLevel()
    {
        var mode = GM.currentGameMode;
        if (mode == GameMode.city && CityIntroPending())
        {
            var intro = CityLevels[currentLevel - 1].startAnimation!;
            Debug.Log("City Current Levels  " + intro.name + "  Current Level " + (currentLevel - 1));
            intro.SetActive(true);
            return;
        }
        if (mode is not (GameMode.city or GameMode.offroad or GameMode.offroadSnow)) return;
        levels_array = LevelsOf(mode);
        currentModePlaybleLevel = levels_array.Length;
        switch (mode)
        {
            case GameMode.city: GameManager.totalCityLevelsCount = currentModePlaybleLevel; break;
            case GameMode.offroad: GameManager.totalOffroadLevelsCount = currentModePlaybleLevel; break;
            default: GameManager.totalOffroadSnowLevelsCount = currentModePlaybleLevel; break;
        }
        ActivateCommon(mode);
    }

    private void ActivateCommon(GameMode mode)
    {
        string n = currentLevel.ToString(CultureInfo.InvariantCulture);
        switch (mode)
        {
            case GameMode.city: FirebaseAnalytics.Event("city_level_started_ " + n, " city_level_started_ " + n, " started"); break;
            case GameMode.offroad: FirebaseAnalytics.Event("offroad_level_started_" + n, "offroad_level_started_" + n, "started"); break;
            default: FirebaseAnalytics.Event("snow_level_started_" + n, "snow_level_started_" + n, "started"); break;
        }
        for (int i = 0; i < levels_array.Length; i++) levels_array[i].LevelObject?.SetActive(i == currentLevel - 1);
        var level = levels_array[currentLevel - 1];

        Game_Elements.objectivePicture?.Show(level.StartObjSprite);
        Game_Elements.startObjectiveScreen?.SetActive(true);
        if (Game_Elements.shortObj?.GetComponentInChildren<Platform.UI.Text>(true) is { } objText) objText.text = level.LevelObjText;
        Game_Elements.hud?.SetActive(false);
        Game_Elements.objScreenOk?.onClick.AddListener(objectiveokCLick);

        LevelTime = level.seconds + 60 * level.minutes;
        if (level.FinishPoint != null) endPoint = level.FinishPoint.transform.position;
        if (level.dummyTrailersToActive.Length > 0) level.dummyTrailersToActive[GM.CurrentTrailer].SetActive(true);
        if (mode == GameMode.city)
        {
            if (level.dummyTrcuksToActive.Length == 0) return;
            level.dummyTrcuksToActive[GM.CurrentPlayer].SetActive(true);
            return;
        }
        if (level.dummyTrcuksToActive.Length > 0) level.dummyTrcuksToActive[GM.CurrentPlayer].SetActive(true);
        foreach (var o in level.inBetweenLvlTaskObjsToEnableOnStart) o.SetActive(true);
    }

    // Spawning ----------------------------------------------------------------------------------------

    public void SpawnPlayer()
    {
        var mode = GM.currentGameMode;
        if (mode == GameMode.city && CityIntroPending()) return;
        if (mode is not (GameMode.city or GameMode.offroad or GameMode.offroadSnow)) return;
        var level = levels_array[currentLevel - 1];
        playerVehicleController = SpawnRig(level);
        player = playerVehicleController.gameObject;
        if (minimap != null) minimap.target = player.transform;
        startPoint = player.transform.position;
        currentTrailer = level.trailerCountToActive is 1 or 2 ? Helper.FindChildByName(player, TankName(GM.CurrentTrailer)) : null;
        PlayerSpawned?.Invoke(playerVehicleController);
    }

    private Level_Data? CurrentCityLevel() => currentLevel >= 1 && currentLevel <= CityLevels.Length ? CityLevels[currentLevel - 1] : null;

    /// <summary>The chosen truck and trailer at the level's start with the level's loads on, held until the driver first touches the controls.</summary>
    private VehicleController SpawnRig(Level_Data level)
    {
        var rig = allPlayers[GM.CurrentPlayer].Spawn(OnGround(level.playerSpawnPoint), GM.CurrentTrailer);
        rig.holdUntilInput = true;
        if (level.trailerCountToActive is 1 or 2 && Helper.FindChildByName(rig.gameObject, TankName(GM.CurrentTrailer)) is { } trailer)
            ShowLoads(trailer, level.trailerCountToActive - 1);
        return rig;
    }

    /// <summary>A reset (the R key, the HUD button, deep water) sets the rig down on the level's route a little behind where it came to grief.</summary>
    private void ResetOnTheRoute(VehicleController truck)
    {
        if ((CurrentLevelData?.route.Length ?? 0) < 2) return;
        truck.resetPoint = at =>
        {
            var (p, yaw) = RouteNavigation.PointBehind(CurrentLevelData?.route ?? [], at, 6f);
            return (p with { Y = LevelGround.HeightAt(Host, p.X, p.Z) }, yaw);
        };
    }

    private static string TankName(int trailer) => "Tank" + trailer.ToString(CultureInfo.InvariantCulture);

    /// <summary>Switches on the trailer's loads 0 to <paramref name="lastIndex"/>.</summary>
    private static void ShowLoads(GameObject trailer, int lastIndex)
    {
        var t = trailer.transform;
        for (int i = 0; i <= lastIndex && i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(true);
    }

    /// <summary>The pose lifted onto the ground of the environment (authored poses carry no height).</summary>
    public Pose OnGround(Pose pose)
    {
        var p = pose.position;
        p.Y = LevelGround.HeightAt(Host, p.X, p.Z);
        return pose with { position = p };
    }

    // Driving -----------------------------------------------------------------------------------------

    public void objectiveokCLick()
    {
        var level = levels_array[currentLevel - 1];
        Game_Elements.objScreenOk?.onClick.RemoveListener(objectiveokCLick);
        if (level.isTimeBased)
        {
            Game_Elements.hud?.SetActive(true);
            isTimerEnabled = true;
            Game_Elements.Timer?.SetActive(true);
            InvokeRepeating(nameof(GameTimer), 0f, 1f);
        }
        if (GM.currentGameMode == GameMode.city) CityObjectsStatus(true);
        SFX_Elements.isloopBg = true;
        if (SFX_Elements.LevelStartVoiceOverSFX.Length > 0) StartCoroutine(PlayAudioClip(SFX_Elements.LevelStartVoiceOverSFX[0], 0.5f, 1f));
        uiMiniMap?.SetActive(true);
        isRenderPath = true;
        SetSfx(sfxGroupValue);
        InvokeRepeating(nameof(PathDraw), 0f, 0.5f);
        playerVehicleController?.StartEngine();
    }

    public void GameTimer()
    {
        if (TimerPaused) return;
        if (LevelTime >= 0 && GM.GameStatus != GameManager.Loose) LevelTime -= 1;
        int whole = Math.Max(0, (int)LevelTime);
        minutes = whole / 60;
        seconds = whole % 60;
        time = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (Game_Elements.Timer_txt != null) Game_Elements.Timer_txt.text = time;
        if (LevelTime > 0 && LevelTime <= 15 && !GM.isFinsihPointReached)
        {
            if (Game_Elements.Timer_txt != null) Game_Elements.Timer_txt.color = new Color(1, 0, 0, 1);
            PlayFx(SFX_Elements.CountDown, 1f);
        }
        else if (LevelTime == 0 && GM.GameStatus != GameManager.Loose && !GM.isFinsihPointReached)
        {
            GM.GameLoose(0);
        }
    }

    public void PathDraw()
    {
        if (!isRenderPath || player == null || lineRenderObj == null) return;
        startPoint = player.transform.position - new Vector3(0, 1.5f, 0);
        var route = CurrentLevelData?.route ?? [];
        if (!RouteNavigation.CalculatePath(startPoint, endPoint, route, _corners)) _corners.Clear();
        for (int i = 0; i < _corners.Count; i++) _corners[i] = _corners[i] with { Y = LevelGround.HeightAt(Host, _corners[i].X, _corners[i].Z) };
        lineRenderObj.width = 2f;
        lineRenderObj.SetPositions(_corners);
    }

    /// <summary>The next corner of the way to the finish at least 25 m from the truck, or the finish itself.</summary>
    public Transform? PlayerTransform => player?.transform;

    public Vector3? NextRoutePoint()
    {
        if (player == null) return null;
        var from = player.transform.position;
        if (!RouteNavigation.CalculatePath(from, endPoint, CurrentLevelData?.route ?? [], _corners)) return endPoint;
        foreach (var c in _corners)
            if (new Vector2(c.X - from.X, c.Z - from.Z).Length() >= 25f) return c;
        return endPoint;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time, then plays <paramref name="clip"/> once on the effects source.</summary>
    public IEnumerator PlayAudioClip(AudioClip? clip, float delay, float volume)
    {
        yield return new WaitForSecondsRealtime(delay);
        PlayFx(clip, volume);
    }

    private void PlayFx(AudioClip? clip, float volume)
    {
        if (_fxSource == null || clip == null) return;
        _fxSource.volume = volume;
        _fxSource.outputAudioMixerGroup = groupForAddinationalSfx;
        _fxSource.PlayOneShot(clip);
    }

    protected override void Update()
    {
        playRandomBg();
        if (devShortcuts && GM.GameStatus != GameManager.Complete && InputState.Of(Host).GetKeyDown(Key.Space))
        {
            GM.GameStatus = GameManager.Complete;
            OnLevelCheck();
        }
    }

    public void playRandomBg()
    {
        var bg = SFX_Elements.bgsource;
        if (bg == null) return;
        bool city = GM.currentGameMode == GameMode.city;
        if (!city || (GM.isAnimationEnd && !GM.isFinsihPointReached))
        {
            if (SFX_Elements.isloopBg && !bg.isPlaying && !AudioListener.pause && SFX_Elements.BGMusicLoops.Length > 0)
            {
                bg.clip = SFX_Elements.BGMusicLoops[_random.Next(SFX_Elements.BGMusicLoops.Length)];
                bg.Play();
            }
        }
        else if (bg.isPlaying) bg.Stop();
    }

    /// <summary>The radio: another loop at once, never the one that was playing when there is a choice.</summary>
    public void playRandomBgOnButtonPress()
    {
        var bg = SFX_Elements.bgsource;
        var loops = SFX_Elements.BGMusicLoops;
        if (bg == null || loops.Length == 0) return;
        int now = Array.IndexOf(loops, bg.clip);
        int next = _random.Next(loops.Length - (now >= 0 && loops.Length > 1 ? 1 : 0));
        if (now >= 0 && loops.Length > 1 && next >= now) next++;
        bg.Stop();
        bg.clip = loops[next];
        bg.Play();
    }

    public void DisableAudio() => SFX_Elements.bgsource?.Stop();

    private void SetSfx(float db) => mixer?.SetFloat(SfxParameter, db);

    // Pause -------------------------------------------------------------------------------------------

    public void PauseGame()
    {
        GameManager.isGameplay = true;
        HVN_AdsManager.ShowInterstitial(AD_Placeholders.OnPause, true, AdTag("_PausedAD"));
        SetSfx(Muted);
        uiMiniMap?.SetActive(false);
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    public void ResumeGame()
    {
        Time.timeScale = 1f;
        GameManager.isGameplay = false;
        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.HideAdaptiveBanner();
        SetSfx(sfxGroupValue);
        uiMiniMap?.SetActive(true);
        AudioListener.pause = false;
        Game_Elements.PauseMenu?.SetActive(false);
    }

    private static string AdTag(string suffix)
    {
        var ds = DataSetter.Instance;
        return (ds?.Mode ?? "") + "_L_" + (ds?.Level ?? 0).ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // Task cut scenes ---------------------------------------------------------------------------------

    public void onTriggerToTask(GameObject timeLineToEnable, string objective)
    {
        uiMiniMap?.SetActive(false);
        playerVehicleController?.StopImmediately();
        Game_Elements.hud?.SetActive(false);
        if (Game_Elements.textOnPanel != null) Game_Elements.textOnPanel.text = objective;
        Game_Elements.inBetweenTaskPanel?.SetActive(true);
        currentTimeLineObj = timeLineToEnable;
        Game_Elements.buttonOnPanel?.onClick.AddListener(onObjectiveOkClick);
    }

    public void onObjectiveOkClick()
    {
        Game_Elements.buttonOnPanel?.onClick.RemoveListener(onObjectiveOkClick);
        if (SFX_Elements.bgsource != null) SFX_Elements.bgsource.mute = true;
        playerVehicleController?.MuteSounds();
        var env = EnvironmentChanger.Instance;
        var cam = currentTimeLineObj?.GetComponentInChildren<Camera>(true);
        if (env != null && env.isRainEnable && cam != null) WeatherUnder(cam, 0)?.Play();
        else if (env != null && env.isSnowEnable && cam != null) WeatherUnder(cam, 1)?.Play();
        else SetSfx(Muted);
        currentTimeLineObj?.SetActive(true);
        Game_Elements.inBetweenTaskPanel?.SetActive(false);
        foreach (var o in CurrentLevelData?.inBetweenLvlTaskObjsToEnableOnStart ?? []) o.SetActive(false);
        if (vehicleCam != null) vehicleCam.enabled = false;
    }

    private static ParticleSystem? WeatherUnder(Camera cam, int child) =>
        cam.transform.childCount > child ? cam.transform.GetChild(child).gameObject.GetComponentInChildren<ParticleSystem>(true) : null;

    public void onTaskTimeLineComplete()
    {
        uiMiniMap?.SetActive(true);
        if (SFX_Elements.bgsource != null) SFX_Elements.bgsource.mute = false;
        SetSfx(sfxGroupValue);
        Game_Elements.inBetweenTaskPanel?.SetActive(false);
        Game_Elements.hud?.SetActive(true);
        currentTimeLineObj?.SetActive(false);
        playerVehicleController?.UnmuteSounds();
        playerVehicleController?.Restart();
        foreach (var o in CurrentLevelData?.afterLvlTaskObjsToEnable ?? []) o.SetActive(true);
        if (vehicleCam != null) vehicleCam.enabled = true;
        Debug.Log("Call Complete");
    }

    // Truck swap --------------------------------------------------------------------------------------

    public void enableExtraTank(Pose respwnPos, int tankCountToEnable, GameObject? objtsToEnableParent, GameObject? objtsToDisenableParent) =>
        StartCoroutine(SwapTruck(respwnPos, tankCountToEnable, objtsToEnableParent, objtsToDisenableParent));

    private IEnumerator SwapTruck(Pose respwnPos, int tankCountToEnable, GameObject? enableParent, GameObject? disableParent)
    {
        genrelInfoPanel?.SetActive(true);
        uiMiniMap?.SetActive(false);
        isRenderPath = false;
        yield return new WaitForSeconds(0.2f);
        Destroy(player);
        yield return new WaitForSeconds(0.3f);
        if (enableParent != null) foreach (var c in enableParent.transform.children.ToArray()) c.gameObject.SetActive(true);
        if (disableParent != null) foreach (var c in disableParent.transform.children.ToArray()) c.gameObject.SetActive(false);
        playerVehicleController = allPlayers[GM.CurrentPlayer].Spawn(OnGround(respwnPos), GM.CurrentTrailer);
        player = playerVehicleController.gameObject;
        currentTrailer = Helper.FindChildByName(player, TankName(GM.CurrentTrailer));
        isRenderPath = true;
        if (minimap != null) minimap.target = player.transform;
        yield return new WaitForSeconds(0.5f);
        if (currentTrailer != null && tankCountToEnable is >= 0 and <= 2) ShowLoads(currentTrailer, tankCountToEnable);
        VehicleSceneManager.For(Host).SetActivePlayerVehicle(playerVehicleController);
        var dummies = CurrentLevelData?.dummyTrailersToActive ?? [];
        if (dummies.Length > GM.CurrentTrailer) dummies[GM.CurrentTrailer].SetActive(false);
        PlayerSpawned?.Invoke(playerVehicleController);
    }

    public void onInfoPanelOkClick()
    {
        genrelInfoPanel?.SetActive(false);
        uiMiniMap?.SetActive(true);
        playerVehicleController?.StartEngine();
    }

    // Pick-ups and reset ------------------------------------------------------------------------------

    public void OnStarCatched() => starsCatched++;

    /// <summary>Counts a pick-up on the driving screen; the coins are paid with the level's result.</summary>
    public void OnCoinPicked(int coinsToAdd)
    {
        Game_Elements.coinsText?.StartCounting(collectedCoins, collectedCoins + coinsToAdd);
        collectedCoins += coinsToAdd;
    }

    /// <summary>The HUD's reset: what the R key does, the rig upright and at rest on the route behind it.</summary>
    public void ResetPlayerCar() => playerVehicleController?.ResetUpright();
}
