using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Game.farming;

/// <summary>A sprayer whose booms unfold: while open it sprays the patches it passes into their next stage.</summary>
public abstract class SprayMachine : FarmMachine
{
    public Collider? thisCollider;
    public Animator? thisAnimator;
    public bool isStartSpray;
    public ParticleSystem? SprayPartcles;
    public AudioSource? thisSource;
    public GameObject? otherObj;

    protected abstract string OpenState { get; }
    protected abstract string CloseState { get; }
    protected abstract int HiddenChild { get; }

    public void SetAnim(bool isOpen)
    {
        thisAnimator?.Play(isOpen ? OpenState : CloseState);
        Volume(thisCollider, isOpen);
        isStartSpray = isOpen;
        Work(SprayPartcles, thisSource, isOpen);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        otherObj = other.gameObject;
        PatchStages.Advance(otherObj, HiddenChild, HiddenChild + 1);
        Report();
    }
}

/// <summary>The spray tanker: waters dry soil; filled at the water station.</summary>
public sealed class SprayTankerHandler : SprayMachine, IStationMachine
{
    public GameObject? stationCam { get; set; }
    public ParticleSystem? fillParticles { get; set; }
    public Transform? PosOnStation { get; set; }

    protected override string OpenState => "TankerAnimOpen";
    protected override string CloseState => "TankerAnimClose";
    protected override int HiddenChild => 0;
}

/// <summary>The small sprayer: feeds the young shoots so they grow into a crop.</summary>
public sealed class SmallSprayShawarHandler : SprayMachine
{
    protected override string OpenState => "smallShawarOpen";
    protected override string CloseState => "smallShawarClose";
    protected override int HiddenChild => 2;
}

/// <summary>The harvester: cuts the ripe crop down to stubble, its reel turning.</summary>
public sealed class HarvesterHandler : SpinningMachine
{
    public Collider? thisColider;
    public bool isStartCollect;
    public ParticleSystem? DustParticles;
    public AudioSource? thisSource;
    public GameObject? otherObj;

    protected override bool IsWorking => isStartCollect;

    public void StartCutting(bool condition)
    {
        Volume(thisColider, condition);
        isStartCollect = condition;
        Work(DustParticles, thisSource, condition);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        otherObj = other.gameObject;
        PatchStages.Advance(otherObj, 3, 4);
        Report();
    }
}
