/*
 * Turns each bale the trolley drives over into a spawned copy that ends up parented to the
 * trolley. The trigger hides the field bale, spawns the copy at the stand and plays the lift; the
 * animation's closing event then hands that copy to a coroutine that slides it into its slot. The
 * two halves share instanceObj, the bale in hand, and isMoveAlready, which admits one lift at a
 * time.
 */
using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;

namespace Game.farming;

/// <summary>
/// The bale trolley: its loading stand lifts one bale at a time onto the bed, filling the first row of slots, then
/// the second; with the second row full, further bales start over at its first slot.
/// </summary>
public sealed class GrassCollectorTrollyHandler : FarmMachine
{
    public Collider? thisCollider;
    public bool isStartCollecting;
    public int countToInstantiateObj;
    public AudioSource? thissource;
    public AudioClip? standclip;
    /// <summary>Its "Stand" state ends with the event that calls <see cref="onStandAnimComplete"/>.</summary>
    public Animator? StandAnim;
    public Transform? PosToInstanstiateStand;
    public Func<GameObject>? prefabObj;
    public Transform? onTrollystartPoint;
    public Transform[] PosOnTrolly = [];
    public Transform? secondonTrollystartPoint;
    public Transform[] secondPosArray = [];
    public GameObject? instanceObj;
    public bool isMoveAlready;
    public Transform? StartPosOntrolly;
    public Transform[] posArray = [];
    /// <summary>
    /// Next free index in posArray, the row being filled; it restarts at 0 when the row is swapped.
    /// </summary>
    public int posCount;

    protected override void Start()
    {
        posArray = PosOnTrolly;
        StartPosOntrolly = onTrollystartPoint;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A bale touched during a lift is ignored and stays in the field, uncounted, until it
        // enters the trigger again.
        if (!other.CompareTag(BundleTag) || isMoveAlready) return;
        other.gameObject.SetActive(false);
        StandAnim?.Play("Stand");
        instanceObj = Spawn(prefabObj, PosToInstanstiateStand, PosToInstanstiateStand);
        Report();
        isMoveAlready = true;
        if (standclip != null) thissource?.PlayOneShot(standclip);
    }

    public void onStandAnimComplete()
    {
        isMoveAlready = false;
        // With three slots in the first row, the fourth bale arrives with posCount 3, so it
        // switches rows and takes slot 0 of the second.
        if (posCount >= posArray.Length)
        {
            posArray = secondPosArray;
            posCount = 0;
            StartPosOntrolly = secondonTrollystartPoint;
        }
        // Checked again after the swap because the second row may be empty.
        if (instanceObj == null || StartPosOntrolly == null || posCount >= posArray.Length) return;
        instanceObj.transform.SetParent(transform, true);
        instanceObj.transform.SetPositionAndRotation(StartPosOntrolly.position, StartPosOntrolly.rotation);
        StartCoroutine(DOLerpPos(instanceObj, posArray[posCount], 2.5f));
        posCount += 1;
    }

    public IEnumerator DOLerpPos(GameObject obj, Transform to, float time)
    {
        while (time > 0)
        {
            time -= Time.deltaTime;
            // The share moved shrinks as time runs out: at 0.02 s a frame it starts near 0.05 and
            // falls to 0, so the bale eases in.
            float k = Math.Clamp(time * Time.deltaTime, 0f, 1f);
            obj.transform.position = Vector3.Lerp(obj.transform.position, to.position, k);
            obj.transform.rotation = Quaternion.Slerp(obj.transform.rotation, to.rotation, k);
            yield return null;
        }
        // The easing only approaches the slot, so this closes the remaining gap.
        obj.transform.SetPositionAndRotation(to.position, to.rotation);
    }
}
