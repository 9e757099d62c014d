/*
 * Runs four towed field machines that clear ground by trigger contact: each hides the tagged
 * object it touches and calls Report, which adds one patch to the level's percentage. The farming
 * controller switches them through SetAnim, setAnim, isStartGrind and isStartRapp, which set a
 * working flag along with particles, sound or collider. Turning parts read that flag in Update.
 * The collector and the hay maker also count what they take in, and spawn a product when the count
 * reaches countToInstantiateObj.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Game.farming;

/// <summary>The blender (mulcher): mows the grass it is opened over, its rotors spinning.</summary>
public sealed class BlenderMachineHanlder : FarmMachine
{
    public Collider? thisColider;
    public bool isStrtCrop;
    public Animator? BlenderAnim;
    public ParticleSystem? GrassDustParticles;
    public AudioSource? thisSource;
    public GameObject[] rotatorObjs = [];
    public Axis RotationAxies;
    public int RotarSpeed = 30;
    public float rotateDegree;
    public Vector3 OriginalRotate;
    /// <summary>
    /// Rest angles of the rotors, index for index with rotatorObjs; empty until Start has run.
    /// </summary>
    private Vector3[] _originals = [];

    /// <summary>
    /// OnTriggerEnter does not look at isStrtCrop, so enabling and disabling the collider here is
    /// what limits mowing to the open state.
    /// </summary>
    public void SetAnim(bool isOpen)
    {
        BlenderAnim?.Play(isOpen ? "BlenderAnim" : "ReverseBlenderAnim");
        Volume(thisColider, isOpen);
        Work(GrassDustParticles, thisSource, isOpen);
        isStrtCrop = isOpen;
    }

    protected override void Start() => _originals = rotatorObjs.Select(r => r.transform.localEulerAngles).ToArray();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        other.gameObject.SetActive(false);
        Report();
    }

    protected override void Update()
    {
        if (!isStrtCrop) return;
        // The angle wraps at a full turn: 350 degrees at speed 30 over half a second gives 365,
        // stored as 5.
        rotateDegree = SpinRule.Advance(rotateDegree, Time.deltaTime, RotarSpeed);
        // The second bound covers an array that was filled after Start or a frame before it, when
        // no rest angle exists for a rotor.
        for (int i = 0; i < rotatorObjs.Length && i < _originals.Length; i++)
            rotatorObjs[i].transform.localEulerAngles = SpinRule.With(_originals[i], RotationAxies, rotateDegree);
    }
}

/// <summary>The grass collector: picks up cut grass and drops a heap every few patches.</summary>
public sealed class GrassCollectorHandler : SpinningMachine
{
    public Collider? thisColider;
    public bool isStartCollect;
    public int countToInstantiateObj;
    public Transform? PosToInstanstiate;
    public Func<GameObject>? prefabObj;
    public Animator? thisAnim;
    public ParticleSystem? GrassDustParticles;
    public AudioSource? thisSource;
    public AudioClip? makerClip;
    public int currentCollecCount;

    /// <summary>
    /// Gates only the rotor in the base Update; patch pickup depends on the collider that setAnim
    /// switches.
    /// </summary>
    protected override bool IsWorking => isStartCollect;

    public void setAnim(bool isOpen)
    {
        thisAnim?.Play(isOpen ? "GrassCollectorOpen" : "GrassCollectorClose");
        Volume(thisColider, isOpen);
        isStartCollect = isOpen;
        Work(GrassDustParticles, thisSource, isOpen);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        other.gameObject.SetActive(false);
        currentCollecCount += 1;
        // Report can complete the level and call setAnim(false) before it returns; the lines below
        // still run, so a heap that is due is still dropped.
        Report();
        // With a setting of 3, the third patch drops a heap and the count restarts. A setting of 0
        // is never matched, because the count is already 1 here.
        if (currentCollecCount != countToInstantiateObj) return;
        currentCollecCount = 0;
        Spawn(prefabObj, PosToInstanstiate);
        if (makerClip != null) thisSource?.PlayOneShot(makerClip);
    }
}

/// <summary>The grinder (rotary tiller): breaks up every patch it passes, working or not; the switch drives its drum.</summary>
public sealed class GrinderHandler : SpinningMachine
{
    public Collider? thisCollider;
    public bool isstartGrind;
    public ParticleSystem? dustParticles;
    public AudioSource? thisSource;

    protected override bool IsWorking => isstartGrind;

    public void isStartGrind(bool condition)
    {
        isstartGrind = condition;
        Work(dustParticles, thisSource, condition);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlantTag)) return;
        other.gameObject.SetActive(false);
        Report();
    }
}

/// <summary>The hay maker (baler): takes loose hay and rolls out a bale every few heaps while it works.</summary>
public sealed class GrassHayMakerHandler : FarmMachine
{
    public Collider? thisCollider;
    public bool isStartRapping;
    public int countToInstantiateObj;
    public Transform? PosToInstanstiate;
    public Func<GameObject>? prefabObj;
    public AudioSource? thisSource;
    public AudioClip? MakerClip;
    public int currentCollecCount;
    /// <summary>The bale chamber, turning while the machine works.</summary>
    public GameObject? drum;

    public void isStartRapp(bool condition)
    {
        isStartRapping = condition;
        if (condition) thisSource?.Play();
        else thisSource?.Stop();
    }

    protected override void Update()
    {
        // Turns by a step on the current rotation, so no rest angle is kept; half a second adds
        // 120 degrees.
        if (isStartRapping && drum != null) drum.transform.localRotation *= Transform.Euler(Time.deltaTime * 240f, 0, 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A heap touched while the machine is off stays visible and uncounted, so it can be taken
        // on a later pass.
        if (!other.CompareTag(BundleTag) || !isStartRapping) return;
        other.gameObject.SetActive(false);
        currentCollecCount += 1;
        Report();
        // A setting of 0 or 1 makes a bale from each heap, since the count is at least 1 here.
        if (currentCollecCount < countToInstantiateObj) return;
        currentCollecCount = 0;
        Spawn(prefabObj, PosToInstanstiate);
        if (MakerClip != null) thisSource?.PlayOneShot(MakerClip);
    }
}
