/*
 * Ends the level by one of two paths once a collider whose root object is tagged Player enters.
 * Without an end animation, Reach marks the game complete, runs the level check and plays the
 * particles at once. With one, it swaps the HUD, minimap and rig for the cut scene and leaves
 * completion to LevelCompleteCalling.
 */
using Game.core;
using Platform.Engine;
using Platform.Rendering;

namespace Game.gameplay;

/// <summary>The level's finish: entering it completes the level, or hands over to the end cut scene.</summary>
public sealed class FinishPoint : Component
{
    public bool isEndAnimation;
    public GameObject? endAnimGameobject;
    public ParticleSystem? particles;

    internal static bool IsPlayerRoot(Collider other) => other.transform.root.gameObject.tag == "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayerRoot(other)) Reach(other.transform.root.gameObject);
    }

    /// <summary>The player's rig has reached the finish.</summary>
    public void Reach(GameObject rig)
    {
        var gm = GameManager.Instance;
        var gc = HVN_GameController.instance;
        if (isEndAnimation)
        {
            gm.isFinsihPointReached = true;
            gc?.OnFinishPoint();
            endAnimGameobject?.SetActive(true);
            gc?.Game_Elements.hud?.SetActive(false);
            gc?.uiMiniMap?.SetActive(false);
            rig.SetActive(false);
            return;
        }
        // A rig with several colliders can enter repeatedly; the status lets only the first entry
        // run the level check.
        if (gm.GameStatus == GameManager.Complete) return;
        gm.GameStatus = GameManager.Complete;
        gc?.OnLevelCheck();
        if (particles != null) { particles.gameObject.SetActive(true); particles.Play(); }
    }

    /// <summary>The end cut scene's last event.</summary>
    public void LevelCompleteCalling()
    {
        var gm = GameManager.Instance;
        // The cut scene branch of Reach leaves GameStatus alone, so completion is still open here.
        if (gm.GameStatus == GameManager.Complete) return;
        gm.GameStatus = GameManager.Complete;
        HVN_GameController.instance?.OnLevelCheck();
    }
}
