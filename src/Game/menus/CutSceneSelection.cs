using Game.core;
using Platform.Engine;

namespace Game.menus;

/// <summary>Shows the chosen truck among the six trucks under its object in a level's cut scene.</summary>
public sealed class CutScenePlayerSelection : Component
{
    protected override void Start()
    {
        var t = transform;
        for (int i = 0; i < Math.Min(6, t.childCount); i++) t.GetChild(i).gameObject.SetActive(false);
        int chosen = GameManager.Instance.CurrentPlayer;
        if (chosen >= 0 && chosen < t.childCount) t.GetChild(chosen).gameObject.SetActive(true);
    }
}

/// <summary>Shows the chosen trailer among the trailers under its object in a level's cut scene.</summary>
public sealed class CutSceneTrolleySelection : Component
{
    protected override void Start()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        int chosen = GameManager.Instance.CurrentTrailer;
        if (chosen >= 0 && chosen < t.childCount) t.GetChild(chosen).gameObject.SetActive(true);
    }
}
