using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Game.farming;

/// <summary>
/// A container filled at a station that spreads as it works: its fill indicator rises while it is filled and
/// steps down every few patches.
/// </summary>
public abstract class ContainerMachine : FarmMachine, IStationMachine
{
    public Collider? thisCollider;
    public bool isStartSeeding;
    public GameObject? fillerobj;
    public Transform? fillObjStrtPos, fillerObjEndPos;
    public float timeToFillContainer = 4f;
    public ParticleSystem? seedingParticles;
    public int countToDecreaseOnSeeds = 10;
    public AudioSource? thisSource;
    public int currentCountSeeded;
    /// <summary>Elapsed time of the indicator's movement, shared by overlapping movements.</summary>
    public float eplse;
    public GameObject? stationCam { get; set; }
    public ParticleSystem? fillParticles { get; set; }
    public Transform? PosOnStation { get; set; }

    /// <summary>Raises the indicator to full over the filling time.</summary>
    public void startFilling()
    {
        if (fillerobj != null && fillerObjEndPos != null) StartCoroutine(startFilling(fillerobj, fillerObjEndPos, timeToFillContainer, 0.5f));
    }

    public IEnumerator startFilling(GameObject obj, Transform end, float time, float speed)
    {
        obj.SetActive(true);
        while (true)
        {
            if (eplse >= time)
            {
                eplse = 0;
                yield break;
            }
            eplse += Time.deltaTime;
            obj.transform.position = Vector3.Lerp(obj.transform.position, end.position, Math.Clamp(speed * Time.deltaTime, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>Counts a spread patch; every few patches the indicator moves a part of the way to empty.</summary>
    protected void CountSeeded()
    {
        currentCountSeeded += 1;
        if (currentCountSeeded < countToDecreaseOnSeeds) return;
        currentCountSeeded = 0;
        if (fillerobj != null && fillObjStrtPos != null) StartCoroutine(startFilling(fillerobj, fillObjStrtPos, 0.2f, 1f));
    }
}

/// <summary>The seed container (seed drill): sows every patch it passes; the switch drives its spray and sound.</summary>
public sealed class SeedContainerHandler : ContainerMachine
{
    public void StartSeedSpray(bool condition)
    {
        isStartSeeding = condition;
        Work(seedingParticles, thisSource, condition);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        other.gameObject.SetActive(false);
        if (seedingParticles is { isPlaying: false }) seedingParticles.Play();
        CountSeeded();
        Report();
    }
}

/// <summary>The grain container (grain drill): lays grain in the ploughed patches it is switched on over.</summary>
public sealed class GrainContainerHanlder : ContainerMachine
{
    public GameObject? otherObj;

    public void StartGrain(bool condition)
    {
        isStartSeeding = condition;
        Volume(thisCollider, condition);
        Work(seedingParticles, thisSource, condition);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        otherObj = other.gameObject;
        PatchStages.Advance(otherObj, 1, 2);
        Report();
        CountSeeded();
    }
}

/// <summary>A patch's look by stage: its children, one shown at a time.</summary>
public static class PatchStages
{
    public static void Advance(GameObject patch, int hide, int show)
    {
        var t = patch.transform;
        if (t.childCount <= Math.Max(hide, show)) return;
        t.GetChild(hide).gameObject.SetActive(false);
        t.GetChild(show).gameObject.SetActive(true);
    }
}
