using System.Collections;
using Platform.Engine;

namespace Game.core;

/// <summary>Switches its object off a while after each time it is switched on.</summary>
public sealed class DisableAfterTime : Component
{
    public float timee = 3f;
    public bool IsRealTime;

    protected override void OnEnable() => StartCoroutine(HideNow());

    /// <summary>Switching the object off earlier ends the routine, and with it the wait.</summary>
    public IEnumerator HideNow()
    {
        yield return IsRealTime ? new WaitForSecondsRealtime(timee) : new WaitForSeconds(timee);
        gameObject.SetActive(false);
    }
}
