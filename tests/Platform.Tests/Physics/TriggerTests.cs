/*
 * Checks when trigger colliders report entries and exits, and to whom. Scenes place zones with
 * Trigger and send a gravity-free vehicle from Player through them, while TriggerProbe components
 * on either side count the callbacks. Frames must run between a change to the scene and the counts
 * read after it, since the tests expect reports from the simulation and not from the change
 * itself. The expected counts rest on the timing and geometry of the pass: 10 m/s along +Z with a
 * body 2 m wide and 4 m long.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Tests.Engine;

namespace Platform.Tests.Physics;

/// <summary>Counts trigger reports and remembers what entered.</summary>
public sealed class TriggerProbe : Component
{
    public int Entries, Exits;
    public readonly List<Collider> Seen = new();
    /// <summary>
    /// Makes the entry handler fail on purpose, to see how the engine copes with a throwing
    /// component.
    /// </summary>
    public bool Throw;

    /// <summary>
    /// Counting and recording come before the throw, so a failing probe still shows that it was
    /// called.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        Entries++;
        Seen.Add(other);
        if (Throw) throw new InvalidOperationException("boom");
    }

    protected override void OnTriggerExit(Collider other) => Exits++;
}

public sealed class TriggerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private HeadlessHost Host => _f.Host;

    public void Dispose() => _f.Dispose();

    private (GameObject obj, TriggerProbe probe) Trigger(Vector3 at, float size = 2)
    {
        var t = _f.Object("zone");
        t.transform.position = at;
        t.AddComponent<BoxCollider>(b => { b.size = new Vector3(size); b.isTrigger = true; });
        return (t, t.AddComponent<TriggerProbe>());
    }

    /// <summary>A "Player" vehicle root with a body and a child collider, gliding along +Z at 10 m/s.</summary>
    private Rigidbody Player(Vector3 at)
    {
        // The collider sits on a child while the rigidbody is on the root, so reports must link
        // the two: zones see the child's collider, and probes on the root hear about it as well.
        var root = _f.Object("truck");
        root.tag = "Player";
        root.transform.position = at;
        var body = new GameObject("body", root.transform);
        body.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 4));
        var rb = root.AddComponent<Rigidbody>(r => { r.mass = 1000; r.useGravity = false; r.velocity = new Vector3(0, 0, 10); });
        return rb;
    }

    [Fact]
    public void A_pass_through_a_trigger_reports_one_entry_and_one_exit_with_the_entering_collider()
    {
        // The zone spans z = 19 to 21. The vehicle's nose enters with the root at 17, after 1.7 s,
        // and its tail leaves with the root at 23, after 2.3 s, well within the 4 s run.
        var (_, probe) = Trigger(new Vector3(0, 0, 20));
        var truck = Player(Vector3.Zero);
        var truckProbe = truck.gameObject.AddComponent<TriggerProbe>();
        Host.RunFor(4);
        Assert.Equal(1, probe.Entries);
        Assert.Equal(1, probe.Exits);
        var other = Assert.Single(probe.Seen);
        Assert.Equal("body", other.gameObject.name);
        Assert.True(other.transform.root.gameObject.CompareTag("Player"));
        Assert.Equal(1, truckProbe.Entries);      // the body's own object hears about it too
        Assert.Equal("zone", truckProbe.Seen[0].gameObject.name);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("collider")]
    public void A_trigger_switched_off_stops_reporting_and_the_visitor_hears_the_exit(string how)
    {
        var (zone, probe) = Trigger(new Vector3(0, 0, 0), size: 10);
        // The parked vehicle covers z = -4 to 0, wholly inside the zone's -5 to 5, so only
        // switching the zone off can cause an exit.
        var truck = Player(new Vector3(0, 0, -2));
        truck.velocity = Vector3.Zero;
        var truckProbe = truck.gameObject.AddComponent<TriggerProbe>();
        Host.RunFrames(3);
        Assert.Equal(1, probe.Entries);
        if (how == "object") zone.SetActive(false); else zone.GetComponent<BoxCollider>()!.enabled = false;
        Host.RunFrames(3);
        Assert.Equal(1, truckProbe.Exits);
        Assert.Equal(how == "object" ? 0 : 1, probe.Exits);   // an inactive object hears nothing
        truck.velocity = new Vector3(0, 0, 10);
        // The vehicle drives 20 m out of the switched-off zone, so the second entry below comes
        // from a real return.
        Host.RunFor(2);
        Assert.Equal(1, probe.Entries);
        if (how == "object") zone.SetActive(true); else zone.GetComponent<BoxCollider>()!.enabled = true;
        truck.transform.position = Vector3.Zero;
        truck.velocity = Vector3.Zero;
        Host.RunFrames(3);
        Assert.Equal(2, probe.Entries);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Every_trigger_shape_reports_a_pass(string shape)
    {
        var zone = _f.Object("zone");
        zone.transform.position = new Vector3(0, 0, 20);
        // Anything other than "sphere" or "capsule" becomes a box, so a new shape needs its own
        // arm as well as its InlineData row.
        PhysicsCollider c = shape switch
        {
            "sphere" => zone.AddComponent<SphereCollider>(s => { s.radius = 1.5f; s.isTrigger = true; }),
            "capsule" => zone.AddComponent<CapsuleCollider>(s => { s.radius = 1f; s.height = 3f; s.isTrigger = true; }),
            _ => zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(3); b.isTrigger = true; }),
        };
        var probe = zone.AddComponent<TriggerProbe>();
        Player(Vector3.Zero);
        Host.RunFor(4);
        Assert.Equal((1, 1), (probe.Entries, probe.Exits));
        // A collider with no rigidbody on its object or above it belongs to no body, so these
        // zones are static ones.
        Assert.Null(c.attachedRigidbody);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_carried_by_a_body_notices_static_triggers_and_solids_once(bool staticIsTrigger)
    {
        var plant = _f.Object("plant");
        plant.tag = "Plant";
        plant.transform.position = new Vector3(0, 0, 15);
        plant.AddComponent<BoxCollider>(b => { b.size = new Vector3(1, 1, 1); b.isTrigger = staticIsTrigger; });
        var plantProbe = plant.AddComponent<TriggerProbe>();
        var tractor = Player(Vector3.Zero);
        // This runs before the machine exists, so the search finds the vehicle's own box. Left on,
        // that box would set off the plant too and spoil the single entry expected there.
        tractor.GetComponentInChildren<BoxCollider>()!.enabled = false;    // only the machine's trigger remains
        var machine = new GameObject("machine", tractor.transform);
        machine.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 1, 1); b.isTrigger = true; });
        var machineProbe = machine.AddComponent<TriggerProbe>();
        // The machine's box reaches 0.5 m ahead and behind, and the plant covers 14.5 to 15.5, so
        // they overlap while the root is between z = 14 and 16.
        Host.RunFor(4);
        Assert.Equal((1, 1), (machineProbe.Entries, machineProbe.Exits));
        Assert.True(machineProbe.Seen[0].CompareTag("Plant"));
        // The plant's probe hears the visit even in the case where its own collider is solid.
        Assert.Equal(1, plantProbe.Entries);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_stop_the_others()
    {
        var (zone, probe) = Trigger(new Vector3(0, 0, 10));
        probe.Throw = true;
        // Both probes share one object; the second must still be called after the first has
        // thrown.
        var second = zone.AddComponent<TriggerProbe>();
        Player(Vector3.Zero);
        Host.RunFor(2);
        Assert.Equal(1, second.Entries);
        Assert.Contains(_f.Logged, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("boom"));
    }

    [Fact]
    public void In_a_field_of_a_thousand_triggers_only_those_driven_over_report()
    {
        var probes = new List<TriggerProbe>();
        for (int x = 0; x < 40; x++)
            for (int z = 0; z < 25; z++)
                probes.Add(Trigger(new Vector3(x * 3 - 60, 0, z * 3), size: 1.5f).probe);
        Assert.Equal(1000, PhysicsWorld.For(Host).TriggerCount);
        Player(new Vector3(0.25f, 0, -10));    // a 2 m wide body along x = 0.25 touches the column at x = 0 only
        // Ten seconds take the root from z = -10 to 90, so its tail clears the last zone, which
        // ends at 72.75, and each exit is reported.
        Host.RunFor(10);
        var touched = probes.Where(p => p.Entries > 0).ToList();
        Assert.Equal(25, touched.Count);
        Assert.All(touched, p => Assert.Equal((1, 1), (p.Entries, p.Exits)));
        Assert.All(touched, p => Assert.Equal(0f, p.transform.position.X));
    }
}
