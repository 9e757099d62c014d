using Platform.Engine;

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
