using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.farming;

/// <summary>
/// What every farm machine shares: it reports processed patches to the farming controller, and when hitched it
/// adds its weight and air drag to the tractor that pulls it.
/// </summary>
public abstract class FarmMachine : Component
{
    public const string PlantTag = "Plant", BundleTag = "Bundle";

    /// <summary>Weight and drag area the machine adds to the tractor.</summary>
    public float massKg = 600f, dragArea = 1f;
    private VehicleController? _hitchedTo;

    public void Hitch(VehicleController? tractor)
    {
        if (tractor?.body == null || _hitchedTo == tractor) return;
        _hitchedTo = tractor;
        tractor.body.mass += massKg;
        tractor.dragArea += dragArea;
    }

    protected static void Report() => FarmingGameController.instance?.CalculatePersentage(1);

    protected static void Work(ParticleSystem? particles, AudioSource? sound, bool on)
    {
        if (on) { particles?.Play(); sound?.Play(); }
        else { particles?.Stop(); sound?.Stop(); }
    }

    protected static void Volume(Collider? volume, bool on)
    {
        if (volume != null) volume.enabled = on;
    }

    /// <summary>A new object from a template, placed at <paramref name="at"/> (under <paramref name="parent"/> when given).</summary>
    protected static GameObject? Spawn(Func<GameObject>? template, Transform? at, Transform? parent = null)
    {
        if (template == null || at == null) return null;
        var made = template();
        if (parent != null) made.transform.SetParent(parent, false);
        made.transform.SetPositionAndRotation(at.position, at.rotation);
        return made;
    }
}

/// <summary>The rotation rule of spinning parts: one local angle runs on, the other two stay as they were.</summary>
public static class SpinRule
{
    public static float Advance(float degree, float deltaTime, float speed) => (degree + deltaTime * speed) % 360f;

    public static Vector3 With(Vector3 original, Axis axis, float degree) => axis switch
    {
        Axis.X => original with { X = degree },
        Axis.Y => original with { Y = degree },
        _ => original with { Z = degree },
    };
}

/// <summary>A part that spins for ever about one of its local axes.</summary>
public sealed class ObjectRotator : Component
{
    public Axis RotateAxis;
    public float RotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    protected override void Start() => OriginalRotate = transform.localEulerAngles;

    protected override void Update()
    {
        rotateDegree = SpinRule.Advance(rotateDegree, Time.deltaTime, RotarSpeed);
        transform.localEulerAngles = SpinRule.With(OriginalRotate, RotateAxis, rotateDegree);
    }
}

/// <summary>A machine with one spinning part (reel, rotor, drum) that turns while the machine works.</summary>
public abstract class SpinningMachine : FarmMachine
{
    public GameObject? rotatorObj;
    public Axis RotationAxies;
    public int RotarSpeed = 30;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    protected abstract bool IsWorking { get; }

    protected override void Start()
    {
        if (rotatorObj != null) OriginalRotate = rotatorObj.transform.localEulerAngles;
    }

    protected override void Update()
    {
        if (!IsWorking || rotatorObj == null) return;
        rotateDegree = SpinRule.Advance(rotateDegree, Time.deltaTime, RotarSpeed);
        rotatorObj.transform.localEulerAngles = SpinRule.With(OriginalRotate, RotationAxies, rotateDegree);
    }
}

/// <summary>The station fields of a machine that is filled at a station.</summary>
public interface IStationMachine
{
    Transform? PosOnStation { get; }
    GameObject? stationCam { get; }
    ParticleSystem? fillParticles { get; }
}
