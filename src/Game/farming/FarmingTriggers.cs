using Game.core;
using Platform.Engine;
using Platform.Physics;

namespace Game.farming;

/// <summary>What the farming triggers share: only the tractor's own colliders ("Player") set them off.</summary>
public abstract class PlayerTrigger : Component
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(PlayerTag)) OnPlayerEnter(other);
    }

    protected abstract void OnPlayerEnter(Collider player);
}

/// <summary>A checkpoint of a level's path: shows the next one.</summary>
public sealed class FarmingCheckPoint : PlayerTrigger
{
    protected override void OnPlayerEnter(Collider player)
    {
        gameObject.SetActive(false);
        var gc = FarmingGameController.instance;
        gc?.onCheckPointReached(true);
        gc?.CheckPointParticle?.Play();
    }
}

/// <summary>The finish point of a level's path: the level's machine starts working the field.</summary>
public sealed class FarmingFinishPoint : PlayerTrigger
{
    protected override void OnPlayerEnter(Collider player)
    {
        gameObject.SetActive(false);
        FarmingGameController.instance?.onFinishPointReached(true);
    }
}

/// <summary>A task point: stops the tractor and runs its task while the screen is dark.</summary>
public sealed class EnableDisableTasksHandler : PlayerTrigger
{
    public TaskTypes CurrentTask;
    public float FadeDuation = 1f;
    public Transform? AfterTaskPos;
    public GameObject[] disableAfterWork = [];
    public bool isCalled;

    protected override void OnPlayerEnter(Collider player)
    {
        if (isCalled) return;
        if (ScreenFader.Instance is { IsDestroyed: false } fader) fader.FadeInOut(FadeDuation, FadeDuation, taskToPerform, null);
        if ((player.gameObject.GetComponent<Rigidbody>() ?? player.GetComponentInParent<Rigidbody>()) is { } rb) rb.isKinematic = true;
        isCalled = true;
        FarmingGameController.instance?.taskPointSource?.Play();
    }

    public void taskToPerform()
    {
        foreach (var o in disableAfterWork) o.SetActive(false);
        FarmingGameController.instance?.OnTaskCheck(CurrentTask, FadeDuation, AfterTaskPos);
        gameObject.SetActive(false);
    }
}

/// <summary>Water: the tractor that drives in fails the level.</summary>
public sealed class FailedTrigger : PlayerTrigger
{
    public FarmingGameController? farmingGameplay;

    protected override void OnPlayerEnter(Collider player) => farmingGameplay?.failed(FarmingGameController.WaterReason);
}
