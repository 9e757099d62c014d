using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.core;

/// <summary>Small lookups and actions that several screens share.</summary>
public static class Helper
{
    /// <summary>The first object named <paramref name="name"/> among <paramref name="parent"/> and its descendants, depth first, active or not.</summary>
    public static GameObject? FindChildByName(GameObject? parent, string name)
    {
        if (parent == null) return null;
        if (parent.name == name) return parent;
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var hit = FindChildByName(t.GetChild(i).gameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public const float MessageFadeSeconds = 0.3f;

    /// <summary>Shows <paramref name="msg"/> on a text that fades in, stays, fades out and switches off (game time).</summary>
    public static void ShowMessage(Text? messageUi, string msg, Color textClr, float stayDuration)
    {
        if (messageUi == null) return;
        Tweens.For(messageUi.Host).Kill(messageUi);
        messageUi.text = msg;
        messageUi.gameObject.SetActive(true);
        messageUi.color = textClr.WithAlpha(0);
        messageUi.FadeTo(1, MessageFadeSeconds).SetEase(Ease.Linear).OnComplete(() =>
            messageUi.FadeTo(0, MessageFadeSeconds).SetEase(Ease.Linear).SetDelay(stayDuration)
                .OnComplete(() => messageUi.gameObject.SetActive(false)));
    }

    /// <summary>Unlocks the truck at <paramref name="index"/> of the saved game and saves.</summary>
    public static void UnlockPlayerAtIndex(int index)
    {
        var trucks = SaveData.Instance?.playersTrucks;
        if (trucks == null || index < 0 || index >= trucks.Count)
        {
            Debug.LogWarning($"No saved truck at index {index} to unlock.");
            return;
        }
        trucks[index].Locked = false;
        HVN_SaveLoad.SaveProgress();
    }
}
