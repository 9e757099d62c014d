using Game.core;
using Platform.Engine;

namespace Game.gameplay;

/// <summary>A mid-level parking spot where the truck is swapped for a freshly loaded one; one swap per visit.</summary>
public sealed class SemiFinishPoint : Component
{
    public int tankCountToEnable;
    public GameObject? objsToEnableParent, objsToDisableParent;
    public GameObject? parkibgSign;
    public Pose reSpwnPos;

    private bool _swapping;

    protected override void OnEnable() => _swapping = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_swapping || !FinishPoint.IsPlayerRoot(other) || GameManager.Instance.GameStatus == GameManager.Complete) return;
        _swapping = true;
        HVN_GameController.instance?.enableExtraTank(reSpwnPos, tankCountToEnable, objsToEnableParent, objsToDisableParent);
        parkibgSign?.SetActive(false);
    }
}
