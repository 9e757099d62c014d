/*
 * Runs the vehicle showroom, where the player picks a truck and then a trailer before the play
 * scene loads. StartUp brings the locks of the scene's vehicles and of the saved game together,
 * pairing them by position, and shows the current truck. currentState decides which array the
 * buttons act on: Step moves within a stage, SELECT goes forward and BackBtn goes back. The chosen
 * positions are also kept in GameManager. UpdateUI redraws the stage for one vehicle and follows a
 * change of vehicle, lock or stage. A purchase takes the coins, opens the lock and stores the
 * merged lock list.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Game.services;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

#pragma warning disable CS8981 // the stage type keeps its established name
/// <summary>
/// The stages run in this order. The stage buttons have no case for Loading, so presses made in it
/// do nothing.
/// </summary>
public enum states { TruckSelection = 0, TrailerSelection = 1, Loading = 2 }
#pragma warning restore CS8981

/// <summary>One vehicle of the showroom: stats, lock, price or level rule, its model and its two body paints.</summary>
public abstract class VehicleAttributes
{
    /// <summary>
    /// Shown in capitals and stored beside the lock, but saved entries are matched by position, not
    /// by this name.
    /// </summary>
    public string Name = "";
    public int Speed;
    public int Handling;
    public int Acceleration;
    public int grip;
    /// <summary>
    /// For a coin vehicle this comes from the scene, the saved list or a purchase. For a level
    /// vehicle UpdateUI works it out again when the vehicle is shown, whatever was loaded.
    /// </summary>
    public bool Locked;
    /// <summary>
    /// Matters for coin vehicles only; a level vehicle shows its level instead and cannot be
    /// bought.
    /// </summary>
    public int cashPrice;
    /// <summary>0 or less: a coin vehicle; above 0: open once the city counter reaches this number.</summary>
    public int LevelRequired = -1;
    /// <summary>The paint of this vehicle in play.</summary>
    public Material? bodyMat;
    /// <summary>The paint of the showroom model, which the colour picker changes.</summary>
    public Material? bodyInstance;

    /// <summary>
    /// Lets the shared methods treat trucks and trailers alike, although each type keeps its model
    /// in a field of its own.
    /// </summary>
    public abstract GameObject? Model { get; }
    public bool IsLevelVehicle => LevelRequired > 0;
}

public sealed class PlayerAttributes : VehicleAttributes
{
    public GameObject? TruckObject;
    public override GameObject? Model => TruckObject;
}

public sealed class TrailerAttributes : VehicleAttributes
{
    public GameObject? TrialerObject;
    public override GameObject? Model => TrialerObject;
}

/// <summary>The showroom's widgets.</summary>
public sealed class Selection_Elements
{
    public GameObject? LoadingScreen;
    public Slider? FillBar;
    public GameObject? lockedIndicator;
    public Text? availableCashText;
    public GameObject? priceTag;
    public Image? Speed_Bar, Handling_Bar, Acceleration_Bar, grip_Bar;
    public Text? InfoText;
    public GameObject? PlayLevelsBtn, NextBtn, PrevBtn, buyBtn, unlockbyAdBtn;
    /// <summary>The name of the vehicle on show and the stage's title.</summary>
    public Text? vehicleName, stageTitle;
}

/// <summary>
/// The showroom in two stages, trucks then trailers: stats, locks, buying with coins, driving a locked vehicle once
/// after a rewarded video, and a colour picker whose colour reaches the vehicle in play only when it is selected.
/// </summary>
public sealed class HVN_PlayerSelection : Component, ICoinsView
{
    public Scenes PreviousScene = Scenes.LevelSelection, NextScene = Scenes.GamePlay;
    /// <summary>
    /// The order is part of the saved game: locks and GameManager.CurrentPlayer refer to trucks by
    /// position, so new trucks belong at the end. One inserted in front would shift the saved locks
    /// onto other trucks. The same holds for Trailers.
    /// </summary>
    public PlayerAttributes[] Trucks = [];
    public TrailerAttributes[] Trailers = [];
    public Selection_Elements Selection_UI = new();
    public GameObject? TruckObjectParent, TrailerObjectParent;
    public GameObject? videoUnlockCards;
    public Color[] customzetionsColors = [];
    /// <summary>
    /// StartUp and Step keep these inside their arrays, or at 0 for an empty one. UpdateUI relies
    /// on that and indexes without a check.
    /// </summary>
    public int currentTruck, currentTrailer;
    public states currentState = states.TruckSelection;
    /// <summary>
    /// Raised at start-up and on truck steps; trailer steps do not raise it.
    /// </summary>
    public readonly UiEvent onSelectionChanged = new();
    /// <summary>Raised after every save of the game that the showroom makes.</summary>
    public readonly UiEvent onSaved = new();

    public const string NotEnoughCoins = "You don't have enough coins yet!";

    private static SaveData Save => SaveData.Instance!;

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        ScreenFader.Instance?.DoFade(1, 0, 0.5f, null, true);
        yield return new WaitForSecondsRealtime(0.1f);
        Time.timeScale = 1;
        AudioListener.Of(Host).paused = false;
        if (PlayerPrefs.HasKey(HVN_MainMenu.MasterVolumeKey)) AudioListener.Of(Host).masterVolume = PlayerPrefs.GetFloat(HVN_MainMenu.MasterVolumeKey);
        Selection_UI.FillBar?.SetValueWithoutNotify(0);
        Selection_UI.LoadingScreen?.SetActive(false);
        // Has to come before the first use of Save, which is read without a null check.
        if (!GameManager.Instance.Initialized) InitializeGame();

        // A saved list at least as long as the array is loaded as it is; a missing or shorter one
        // is rebuilt. With 3 saved entries and 5 trucks, the first 3 keep an unlock from the save,
        // the last 2 keep the scene's lock, and 5 entries are stored.
        if (Save.playersTrucks != null && Save.playersTrucks.Count >= Trucks.Length) LocalLoadSavedPlayersData();
        else LocalSavePlayersData();
        if (Save.trailer != null && Save.trailer.Count >= Trailers.Length) LocalLoadSavedtrailerData();
        else LocalSaveTrailerData();

        // The stored number may lie beyond the array, so it is clamped: 7 with 5 trucks becomes 4.
        // The inner Math.Max keeps the upper bound at 0 for an empty array, since Math.Clamp
        // throws when the maximum is below the minimum.
        currentTruck = Math.Clamp(GameManager.Instance.CurrentPlayer, 0, Math.Max(0, Trucks.Length - 1));
        currentTrailer = Math.Clamp(GameManager.Instance.CurrentTrailer, 0, Math.Max(0, Trailers.Length - 1));
        UpdateTruckUI();
        onSelectionChanged.Invoke();
        if (GameManager.Instance.FirstSessionUser > 0) videoUnlockCards?.SetActive(true);
        TruckObjectParent?.SetActive(true);
        TrailerObjectParent?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.5f);

        // Has to follow the activation of the truck models, because assignBodyMat passes over
        // models that are not active in the hierarchy.
        assignBodyMat();
        if (HVN_AdsManager.IsMintegral()) HVN_AdsManager.ShowInterstitial(AD_Placeholders.PlayerSelection, false, "PlayerSelectionAD");
        FirebaseAnalytics.Event("player_selection_started", "player_selection_started", "started");
    }

    public void InitializeGame() => GameManager.InitializeGame();

    // Lock states and the saved game ------------------------------------------------------------------

    public void LocalSavePlayersData()
    {
        // Merged also opens locks in Trucks itself, so the showroom and the saved list agree
        // afterwards.
        Save.playersTrucks = Merged(Trucks, Save.playersTrucks);
        SaveGame();
    }

    public void LocalSaveTrailerData()
    {
        Save.trailer = Merged(Trailers, Save.trailer);
        SaveGame();
    }

    /// <summary>
    /// The lock list to store. A vehicle that was unlocked in the saved game while the showroom was open (by videos,
    /// a daily reward or a level) stays unlocked: locks only ever open, so the showroom's older copy never closes one.
    /// </summary>
    private static List<TSaved> Merged<TSaved>(VehicleAttributes[] list, List<TSaved>? saved) where TSaved : VehicleSaveableAttributes, new()
    {
        // Saved unlocks go into the showroom's vehicles first, so the list built next has a
        // vehicle open if either side had it open. A truck just bought is open here but still
        // locked in the save, and is stored as open. The loop ends at the shorter of the two
        // lists.
        for (int i = 0; saved != null && i < Math.Min(saved.Count, list.Length); i++)
            if (!saved[i].Locked) list[i].Locked = false;
        // One new entry per showroom vehicle in array order, which keeps the positions matched for
        // the next CopyLocks.
        return list.Select(t => new TSaved { Name = t.Name, Locked = t.Locked }).ToList();
    }

    private void SaveGame()
    {
        HVN_SaveLoad.SaveProgress();
        onSaved.Invoke();
    }

    public void LocalLoadSavedPlayersData()
    {
        CopyLocks(Save.playersTrucks, Trucks);
        CopyLocks(Save.trailer, Trailers);
    }

    public void LocalLoadSavedtrailerData() => CopyLocks(Save.trailer, Trailers);

    /// <summary>
    /// Takes the saved lock as it is, open or closed, while Merged only opens. Vehicles without a
    /// saved entry keep the lock they have.
    /// </summary>
    private static void CopyLocks<TSaved>(List<TSaved>? saved, VehicleAttributes[] into) where TSaved : VehicleSaveableAttributes
    {
        if (saved == null) return;
        for (int i = 0; i < Math.Min(saved.Count, into.Length); i++) into[i].Locked = saved[i].Locked;
    }

    // The showroom ---------------------------------------------------------------------------------------

    public void UpdateTruckUI() => UpdateUI(Trucks, currentTruck, "CHOOSE YOUR TRUCK");
    public void UpdateTrailerUI() => UpdateUI(Trailers, currentTrailer, "CHOOSE YOUR TRAILER");

    private void UpdateUI(VehicleAttributes[] list, int current, string title)
    {
        if (list.Length == 0) return;
        // Sets all models and not just the old and new ones, so no other model stays visible
        // whatever was shown before.
        for (int i = 0; i < list.Length; i++) list[i].Model?.SetActive(i == current);
        var v = list[current];
        var ui = Selection_UI;
        // The f makes this a float division; between whole numbers, values below the divisor would
        // give 0. A Speed of 250 fills half the bar, and the other three bars are full at 360.
        Bar(ui.Speed_Bar, v.Speed / 500f);
        Bar(ui.Handling_Bar, v.Handling / 360f);
        Bar(ui.Acceleration_Bar, v.Acceleration / 360f);
        Bar(ui.grip_Bar, v.grip / 360f);
        if (ui.InfoText != null)
        {
            // Stops a message that is still being animated, so that its tween does not go on
            // working on the text cleared here.
            Tweens.For(Host).Kill(ui.InfoText);
            ui.InfoText.text = "";
        }
        if (ui.vehicleName != null) ui.vehicleName.text = v.Name.ToUpperInvariant();
        if (ui.stageTitle != null) ui.stageTitle.text = title;

        if (!v.IsLevelVehicle)
        {
            ShowLocked(v.Locked, canBuy: true);
            if (v.Locked) SetPrice(v.cashPrice.ToString(CultureInfo.InvariantCulture), coins: true);
        }
        else
        {
            // Worked out from progress at each showing, replacing the loaded lock. With
            // LevelRequired at 5, a city counter of 4 keeps the vehicle locked and 5 opens it.
            v.Locked = Save.CityModeLevel < v.LevelRequired;
            // Level vehicles open by progress only: the tag names the level instead of a price, and there is no buy control.
            ShowLocked(v.Locked, canBuy: false);
            if (v.Locked) SetPrice("CITY LEVEL " + v.LevelRequired.ToString(CultureInfo.InvariantCulture), coins: false);
        }
        // The arrows vanish at the ends: with 3 vehicles, position 0 has only next, 1 has both and
        // 2 has only previous.
        ui.PrevBtn?.SetActive(current > 0);
        ui.NextBtn?.SetActive(current < list.Length - 1);
        if (ui.availableCashText != null) ui.availableCashText.text = Save.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The play button and the lock controls exclude each other, which is what keeps a locked
    /// vehicle from being selected by the ordinary route. The video button also appears for level
    /// vehicles, while the buy button needs canBuy as well.
    /// </summary>
    private void ShowLocked(bool locked, bool canBuy)
    {
        var ui = Selection_UI;
        ui.PlayLevelsBtn?.SetActive(!locked);
        ui.lockedIndicator?.SetActive(locked);
        ui.buyBtn?.SetActive(locked && canBuy);
        ui.unlockbyAdBtn?.SetActive(locked);
        ui.priceTag?.SetActive(locked);
    }

    /// <summary>The tag's text, with the coin beside it only when it is a price.</summary>
    private void SetPrice(string text, bool coins)
    {
        if (Selection_UI.priceTag is not { } tag) return;
        // The argument true includes inactive children, so the text is found even when it is
        // hidden.
        if (tag.GetComponentInChildren<Text>(true) is { } t) t.text = text;
        tag.transform.Find("Coin")?.gameObject.SetActive(coins);
    }

    private static void Bar(Image? bar, float fill) => bar?.FillTo(fill, 0.5f).SetEase(Ease.OutCubic);

    public void Next() => Step(+1);
    public void Previous() => Step(-1);

    /// <summary>
    /// Moves by one and stops at the ends instead of wrapping round. The position goes to
    /// GameManager even when the vehicle is locked, so after a rewarded video the chosen vehicle is
    /// already in place.
    /// </summary>
    private void Step(int by)
    {
        switch (currentState)
        {
            case states.TruckSelection:
                currentTruck = Math.Clamp(currentTruck + by, 0, Math.Max(0, Trucks.Length - 1));
                GameManager.Instance.CurrentPlayer = currentTruck;
                UpdateTruckUI();
                onSelectionChanged.Invoke();
                break;
            case states.TrailerSelection:
                currentTrailer = Math.Clamp(currentTrailer + by, 0, Math.Max(0, Trailers.Length - 1));
                GameManager.Instance.CurrentTrailer = currentTrailer;
                UpdateTrailerUI();
                break;
        }
    }

    public void SELECT()
    {
        // There is no lock check here: ShowLocked hides the play button for a locked vehicle, and
        // the video path calls this method for a locked truck.
        switch (currentState)
        {
            case states.TruckSelection:
                currentState = states.TrailerSelection;
                UpdateTrailerUI();
                TruckObjectParent?.SetActive(false);
                TrailerObjectParent?.SetActive(true);
                // The picked colour leaves the showroom at this point; browsing and painting
                // before it change only the showroom model's paint.
                CopyPaint(Trucks, GameManager.Instance.CurrentPlayer);
                ScreenFader.Instance?.DoFade(1, 0, 1, null, true);
                break;
            case states.TrailerSelection:
                // Set before loading starts, so a second press finds no case and cannot start
                // another load.
                currentState = states.Loading;
                var mode = GameManager.Instance.currentGameMode;
                if (mode is GameMode.city or GameMode.offroad or GameMode.offroadSnow or GameMode.time_trail or GameMode.parking)
                    StartCoroutine(LoadScene(NextScene.ToString()));
                else Debug.LogError("Invalid Game Mode Selected");
                if (HVN_AdsManager.IsInterstitialLoaded()) HVN_AdsManager.ShowInterstitial(AD_Placeholders.TrailerSelectionAD, false, "TrailerSelectionAD");
                CopyPaint(Trailers, GameManager.Instance.CurrentTrailer);
                TrailerObjectParent?.SetActive(false);
                FirebaseAnalytics.Event("player_selection_ended", "player_selection_ended", "ended");
                break;
        }
    }

    private static void CopyPaint(VehicleAttributes[] list, int index)
    {
        // The index comes from GameManager and not from this class's own fields, so it is checked
        // against the array.
        if (index < 0 || index >= list.Length) return;
        var v = list[index];
        // Copies the main colour alone, and only when both paints are set; other properties of the
        // play material stay as they are.
        if (v.bodyInstance != null && v.bodyMat != null) v.bodyMat.SetColor(Material.MainColor, v.bodyInstance.GetColor(Material.MainColor));
    }

    public void BackBtn()
    {
        // From the trailers this returns to the trucks with the same truck on show; from the
        // trucks it leaves for PreviousScene. Neither way copies paint, so a colour not yet
        // selected does not reach the play material.
        switch (currentState)
        {
            case states.TrailerSelection:
                currentState = states.TruckSelection;
                TrailerObjectParent?.SetActive(false);
                TruckObjectParent?.SetActive(true);
                UpdateTruckUI();
                ScreenFader.Instance?.DoFade(1, 0, 1, null, true);
                break;
            case states.TruckSelection:
                Selection_UI.LoadingScreen?.SetActive(true);
                TruckObjectParent?.SetActive(false);
                StartCoroutine(LoadScene(PreviousScene.ToString()));
                break;
        }
    }

    public void BuyCurrentObjectWithCashPrice()
    {
        bool truck = currentState == states.TruckSelection;
        if (!truck && currentState != states.TrailerSelection) return;
        int index = truck ? currentTruck : currentTrailer;
        // With an empty array the index is 0 and the length is 0, so this returns before the
        // access below.
        if (index >= (truck ? Trucks.Length : Trailers.Length)) return;
        VehicleAttributes v = truck ? Trucks[index] : Trailers[index];
        // Level vehicles open by progress and open ones are already owned, so neither may cost
        // coins.
        if (v.IsLevelVehicle || !v.Locked) return;
        // Having exactly the price is enough: 300 coins for a price of 300 passes and leaves 0.
        if (Save.Coins < v.cashPrice)
        {
            if (Selection_UI.InfoText != null) Helper.ShowMessage(Selection_UI.InfoText, NotEnoughCoins, new Color(0, 1, 0, 1), 2f);
            return;
        }
        Debug.Log((truck ? "Current player index: " : "Current Trailer index: ") + index.ToString(CultureInfo.InvariantCulture));
        Save.Coins -= v.cashPrice;
        SaveGame();
        // Must come before the lists are stored, because Merged builds the saved entry from this
        // value. The redraw after it then shows the play button and the new coin count.
        v.Locked = false;
        if (truck) { LocalSavePlayersData(); UpdateTruckUI(); }
        else { LocalSaveTrailerData(); UpdateTrailerUI(); }
        if (truck) Achievements.Instance?.UpdateStats(GameManager.Instance.currentGameMode, AchievementType.UnlockPlayer);
        // The position becomes part of the event name, as in new_truck_purchased_2, so changing
        // the array order would also change what these events refer to.
        string name = (truck ? "new_truck_purchased_" : "new_trailer_purchased_") + index.ToString(CultureInfo.InvariantCulture);
        FirebaseAnalytics.Event(name, name, index.ToString(CultureInfo.InvariantCulture));
    }

    public void OnVideoAdClick() => HVN_AdsManager.ShowRewardedVideo(() =>
    {
        // Runs as the reward callback, so the stage is read at that time and not at the click.
        // Neither case opens Locked or saves, which makes the drive a one-time one: a truck moves
        // on to the trailer stage, and a trailer starts the play scene.
        switch (currentState)
        {
            case states.TruckSelection: SELECT(); break;
            case states.TrailerSelection:
                TrailerObjectParent?.SetActive(false);
                StartCoroutine(LoadScene(NextScene.ToString()));
                break;
        }
    });

    /// <summary>
    /// Like the menu's loader, this is a plain method: the loading screen shows at the call, and
    /// the returned enumerator does the loading and feeds the progress to the bar.
    /// </summary>
    public IEnumerator LoadScene(string sceneName)
    {
        Selection_UI.LoadingScreen?.SetActive(true);
        return SceneLoading.Load(sceneName, p => Selection_UI.FillBar?.SetValueWithoutNotify(p), new LoadingStyle(false, false));
    }

    // Colours -----------------------------------------------------------------------------------------------

    public void assignBodyMat()
    {
        foreach (var v in Trucks.Cast<VehicleAttributes>().Concat(Trailers))
        {
            // Models that are missing or not active in the hierarchy are passed over and keep the
            // bodyInstance they had.
            if (v.Model is not { activeInHierarchy: true } model) continue;
            // The paint is recognised by "body" in the material's name in upper or lower case, so
            // "Truck_Body" matches. If several match, the last one found is kept. Renaming such a
            // material would cut it off from the colour picker.
            foreach (var paint in model.GetComponentsInChildren<BodyPaint>())
                if (paint.material != null && paint.material.name.ToLowerInvariant().Contains("body")) v.bodyInstance = paint.material;
        }
    }

    public void onSelectColor(int colorindex)
    {
        // A button without a colour in the array is ignored: with 4 colours, 0 to 3 are valid.
        if (colorindex < 0 || colorindex >= customzetionsColors.Length) return;
        var c = customzetionsColors[colorindex];
        if (currentState == states.TruckSelection) updateTruckColor(c);
        else if (currentState == states.TrailerSelection) updateTrailerColor(c);
    }

    public void updateTruckColor(Color c)
    {
        // The check covers an empty array, where currentTruck is 0. A truck whose bodyInstance is
        // not set stays unpainted.
        if (currentTruck < Trucks.Length) Trucks[currentTruck].bodyInstance?.SetColor(Material.MainColor, c);
    }

    public void updateTrailerColor(Color c)
    {
        if (currentTrailer < Trailers.Length) Trailers[currentTrailer].bodyInstance?.SetColor(Material.MainColor, c);
    }

    /// <summary>
    /// Refreshes the coin text alone, so coins gained elsewhere can be shown without redrawing the
    /// vehicle or restarting its bars.
    /// </summary>
    public void UpdateCoins()
    {
        if (Selection_UI.availableCashText != null) Selection_UI.availableCashText.text = Save.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public void RateUs() => StartCoroutine(Game.services.ReviewLink.Open(Host));
    public void OpenUrl(string url) => Host.Application.OpenURL(url);
}
