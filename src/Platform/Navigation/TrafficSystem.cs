using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// City traffic: cars spread along looping lanes, each a kinematic body that keeps its lane with a
/// <see cref="WaypointFollower"/> and stops behind the car ahead or the player. The level switches it on and off
/// with <see cref="SetTrafficActive"/>. <see cref="carBuilder"/> makes a car's looks (a plain box if unset).
/// </summary>
public sealed class TrafficSystem : Component
{
    public readonly List<List<Vector3>> lanes = new();
    public int carsPerLane = 6;
    public float speed = 9f;
    public float lookAhead = 11f;
    public int trafficLayer;
    /// <summary>Builds the looks of car <c>i</c> under the given root (colliders are added here).</summary>
    public Action<GameObject, int>? carBuilder;

    private readonly List<GameObject> _cars = new();
    private bool _active = true;

    public IReadOnlyList<GameObject> cars => _cars;
    public bool isTrafficActive => _active;

    protected override void Start()
    {
        int index = 0;
        foreach (var lane in lanes)
        {
            if (lane.Count < 2) continue;
            for (int i = 0; i < carsPerLane; i++)
            {
                var car = new GameObject("Traffic Car " + index, transform) { layer = trafficLayer };
                car.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.5f, 4.3f); b.center = new Vector3(0, 0.75f, 0); });
                car.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 1300; });
                int start = lane.Count * i / carsPerLane;
                car.AddComponent<WaypointFollower>(w =>
                {
                    w.points.AddRange(lane);
                    w.startIndex = start;
                    w.speed = speed * (0.85f + 0.3f * ((index * 37) % 10) / 10f);
                    w.lookAhead = lookAhead;
                    w.sensorHeight = 0.7f;
                });
                carBuilder?.Invoke(car, index);
                car.SetActive(_active);
                _cars.Add(car);
                index++;
            }
        }
    }

    /// <summary>Switches every car on or off (they keep their places along the lanes).</summary>
    public void SetTrafficActive(bool active)
    {
        _active = active;
        foreach (var car in _cars) car.SetActive(active);
    }
}
