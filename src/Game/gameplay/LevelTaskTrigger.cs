using Platform.Engine;

namespace Game.gameplay;

/// <summary>Starts the level's in-between task when the truck arrives, then switches itself off.</summary>
public sealed class LevelTaskTrigger : Component
{
    public HVN_GameController? gcRef;
    public GameObject? currentTaskTimeLineObj;
    public string taskObjective = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!FinishPoint.IsPlayerRoot(other) || currentTaskTimeLineObj == null) return;
        (gcRef ?? HVN_GameController.instance)?.onTriggerToTask(currentTaskTimeLineObj, taskObjective);
        gameObject.SetActive(false);
    }
}

/// <summary>The task sequence's closing signal: back to driving.</summary>
public sealed class LevelInBetweenTaskSingalReceiver : Component
{
    public HVN_GameController? gcRef;

    public void ontimeLineCompleteTask() => (gcRef ?? HVN_GameController.instance)?.onTaskTimeLineComplete();
}
