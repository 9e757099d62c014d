/*
 * Decides which mode cards are open, stores that state in the save and draws it on the cards. A
 * host first calls LocalLoadGameModesData, then CheckGameModesLockStatus, which tests the
 * conditions, saves and redraws. Checking before loading would overwrite the stored state with the
 * values the scene set up. A watched video enters through ConsumeRewardedVideoForMode, which
 * lowers the count and runs the same check. Both structs are changed in place inside their arrays,
 * so the arrays hold the live state.
 */
using Game.core;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

public enum ModeUnlockType { LevelPassed = 0, RewardedVideo = 1 }

public enum LevelPassedType { CareerModeLevels = 0, MultiplayerModeLevels = 1 }

/// <summary>One way a mode card opens: a level threshold, or a number of rewarded videos still to watch.</summary>
public struct ModeUnlockMechanism
{
    public ModeUnlockType unlockType;
    /// <summary>Carried for the scene's sake; every level condition counts city levels.</summary>
    public LevelPassedType levelPassedType;
    /// <summary>
    /// For LevelPassed a fixed threshold; for RewardedVideo a remainder that is counted down and
    /// restored from the save.
    /// </summary>
    public int value;
}

/// <summary>A mode card: its button (with children "Lock" and "Description"), its watch-videos control and its conditions.</summary>
public struct GameModeEntry
{
    public GameMode mode;
    public Button? modeBtn;
    public GameObject? rewardedVideoButton;
    /// <summary>
    /// Starts as the scene sets it; a check only ever clears it, while loading can set it either
    /// way.
    /// </summary>
    public bool isLocked;
    public ModeUnlockMechanism[] unlockMechanisms;
}

/// <summary>
/// A table-driven lock for mode cards: each card opens when any of its conditions holds. Its state is kept in the
/// saved game's <c>gameModes</c>. Nothing calls it by itself; a scene that hosts it drives it.
/// </summary>
public sealed class ModeSelection : Component
{
    public GameModeEntry[] _gameModes = [];

    /// <summary>
    /// Ignores an index outside the table and a card that is already open, so an extra video cannot
    /// push a finished count below zero.
    /// </summary>
    public void ConsumeRewardedVideoForMode(int modeIndex)
    {
        if (modeIndex < 0 || modeIndex >= _gameModes.Length || !_gameModes[modeIndex].isLocked) return;
        var conditions = _gameModes[modeIndex].unlockMechanisms ?? [];
        // Indexing writes to the array element itself; a foreach variable would be a copy and the
        // countdown would be lost. A count of 3 becomes 2 and the card stays locked; 1 becomes 0
        // and the check below opens it.
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].unlockType == ModeUnlockType.RewardedVideo) conditions[i].value--;
        CheckGameModesLockStatus();
    }

    /// <summary>
    /// Saves and redraws on each call, even when no card has changed.
    /// </summary>
    public void CheckGameModesLockStatus()
    {
        int city = SaveData.Instance?.CityModeLevel ?? 1;
        for (int i = 0; i < _gameModes.Length; i++)
        {
            foreach (var c in _gameModes[i].unlockMechanisms ?? [])
            {
                switch (c.unlockType)
                {
                    case ModeUnlockType.RewardedVideo:
                        if (c.value <= 0) _gameModes[i].isLocked = false;
                        break;
                    case ModeUnlockType.LevelPassed:
                        Debug.Log(city + new string('=', 24) + c.value + new string('=', 13) + (_gameModes[i].isLocked ? "True" : "False"));
                        // The threshold is inclusive: with a value of 5, level 4 leaves the card
                        // as it was and level 5 opens it.
                        if (city >= c.value) _gameModes[i].isLocked = false;
                        break;
                }
            }
        }
        LocalSaveGameModesData();
        UpdateUi();
    }

    /// <summary>
    /// Returns the first matching condition in array order, or 0 when the card has none of that
    /// type or no conditions at all.
    /// </summary>
    private static int FirstValue(GameModeEntry e, ModeUnlockType type)
    {
        foreach (var c in e.unlockMechanisms ?? [])
            if (c.unlockType == type) return c.value;
        return 0;
    }

    /// <summary>
    /// Replaces the whole stored array, one record per card in table order, and needs an existing
    /// SaveData.Instance.
    /// </summary>
    public void LocalSaveGameModesData()
    {
        var saved = new ModeSelectionSaveableAttributes[_gameModes.Length];
        for (int i = 0; i < _gameModes.Length; i++)
            saved[i] = new ModeSelectionSaveableAttributes
            {
                modeName = _gameModes[i].mode.ToString(),
                isLocked = _gameModes[i].isLocked,
                rewardedVideosToWatch = FirstValue(_gameModes[i], ModeUnlockType.RewardedVideo),
            };
        SaveData.Instance!.gameModes = saved;
        HVN_SaveLoad.SaveProgress();
    }

    public void LocalLoadGameModesData()
    {
        var saved = SaveData.Instance?.gameModes;
        // With nothing stored, the cards keep the state the scene gave them.
        if (saved == null || saved.Length == 0) return;
        // Records are matched by position, not by modeName, so reordering the cards hands them
        // each other's state. Cards beyond the shorter array stay untouched. The widgets are not
        // redrawn here.
        for (int i = 0; i < Math.Min(saved.Length, _gameModes.Length); i++)
        {
            _gameModes[i].isLocked = saved[i].isLocked;
            var conditions = _gameModes[i].unlockMechanisms ?? [];
            for (int k = 0; k < conditions.Length; k++)
                if (conditions[k].unlockType == ModeUnlockType.RewardedVideo) conditions[k].value = saved[i].rewardedVideosToWatch;
        }
    }

    public void UpdateUi()
    {
        foreach (var e in _gameModes)
        {
            // A card without a button is skipped whole, its video control included.
            if (e.modeBtn == null) continue;
            var card = e.modeBtn.gameObject;
            var lockMark = Helper.FindChildByName(card, "Lock");
            var description = Helper.FindChildByName(card, "Description")?.GetComponent<Text>();
            if (e.isLocked)
            {
                e.modeBtn.interactable = false;
                lockMark?.SetActive(true);
                if (description != null)
                    description.text = "Unlocks after\n level " + FirstValue(e, ModeUnlockType.LevelPassed) + " of\n" + LockedCardModeName(e.mode);
                if (e.rewardedVideoButton != null)
                {
                    e.rewardedVideoButton.SetActive(true);
                    var label = e.rewardedVideoButton.GetComponentInChildren<Text>(true);
                    if (label != null) label.text = "WATCH <color=red>" + FirstValue(e, ModeUnlockType.RewardedVideo) + "</color> VIDEOS\nTO UNLOCK";
                }
            }
            else
            {
                e.modeBtn.interactable = true;
                lockMark?.SetActive(false);
                if (description != null) description.text = "";
                e.rewardedVideoButton?.SetActive(false);
            }
        }
    }

    /// <summary>The mode's display name; "Mode" is added only when the name does not already end with it.</summary>
    public static string LockedCardModeName(GameMode mode)
    {
        var name = GetDisplayableModeName(mode);
        // A mode without a display name falls back to its enum name plus " Mode", while city gives
        // "Career Mode" unchanged.
        if (name.Length == 0) return mode + " Mode";
        return name.EndsWith(" Mode", StringComparison.Ordinal) ? name : name + " Mode";
    }

    public static string GetDisplayableModeName(GameMode mode) => mode switch
    {
        GameMode.city => "Career Mode",
        GameMode.offroad => "Free Mode",
        GameMode.time_trail => "Time Trial Mode",
        GameMode.parking => "Parking Mode",
        _ => "",
    };
}
