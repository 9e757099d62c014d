using Game.scenes.world;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>
/// Drowns the truck it sits on when most of its wheels stand in water deeper than their radius: the engine dies,
/// the rig is held, and a moment later <see cref="drowned"/> is raised (the level sets the rig back on its route).
/// Water shallower than a wheel's radius (a ford) only holds the rig back (<see cref="Wading"/>).
/// </summary>
public sealed class DeepWater : Component
{
    /// <summary>Seconds between the engine dying in the water and <see cref="drowned"/>.</summary>
    public float moment = 1.5f;

    /// <summary>Raised once per drowning, after <see cref="moment"/>.</summary>
    public event Action? drowned;

    public bool isDrowning { get; private set; }
    private float _since;
    private VehicleController? _truck;

    protected override void Awake() => _truck = GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (_truck == null || Host.GetService<IGroundHeight>() is not { } ground) return;
        if (!isDrowning)
        {
            if (!IsSubmerged(_truck, ground)) return;
            isDrowning = true;
            _since = 0;
            _truck.StopEngine();
            _truck.StopImmediately();
            Debug.Log("The truck drowned");
            return;
        }
        _since += Time.fixedDeltaTime;
        if (_since < moment) return;
        isDrowning = false;
        drowned?.Invoke();
    }

    /// <summary>Whether more than half the wheels have water deeper than their radius over the ground they stand on.</summary>
    public static bool IsSubmerged(VehicleController truck, IGroundHeight ground)
    {
        int deep = 0;
        foreach (var w in truck.wheels)
            if (Wading.DepthAt(w, truck.transform, ground) > w.radius) deep++;
        return deep * 2 > truck.wheels.Count;
    }
}
