using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>
/// Assembles the physical side of vehicles from their specs: body, colliders, wheels and hitch. The object's origin
/// is the middle of the wheel base at the top of the wheels' travel; wheel objects ("Wheel FL" ...) are where a
/// model kit hangs the wheel meshes, and "Model" is where it hangs the body. Trailers are children named
/// "Tank" + index of their truck, whose first children are their (inactive) loads, as the levels expect.
/// </summary>
public static class VehicleBuilder
{
    public const string PlayerTag = "Player";
    /// <summary>Friction of a body's panels on walls and rocks: low, so spinning wheels cannot walk a truck up a wall.</summary>
    private const float BodyFriction = 0.05f;

    public static VehicleController BuildTruck(VehicleData specs, Vector3 groundPosition, float yawDegrees, string? name = null, GameHost? host = null)
    {
        host ??= GameHost.Current;
        var root = new GameObject(host, name ?? specs.Name) { tag = PlayerTag };
        root.transform.SetPositionAndRotation(groundPosition + new Vector3(0, RideHeight(specs.WheelRadius, specs.SuspensionTravel), 0), Transform.Euler(0, yawDegrees, 0));
        new GameObject("Model", root.transform);

        float frameBottom = 0.05f;
        bool tractor = specs.Kind == VehicleKind.Tractor;
        Box(root, "Frame", new Vector3(0, frameBottom + 0.3f, 0), new Vector3(specs.Width * 0.45f, 0.6f, specs.Length * 0.92f));
        float cabLength = tractor ? specs.Length * 0.35f : CabLength;
        float cabZ = tractor ? -specs.WheelBase * 0.15f : CabBack(specs) + CabLength * 0.5f;
        float cabBottom = frameBottom + 0.5f;
        Box(root, "Cab", new Vector3(0, cabBottom + (specs.CabHeight - cabBottom) * 0.5f - 0.4f, cabZ), new Vector3(specs.Width * 0.95f, specs.CabHeight - cabBottom - 0.8f, cabLength));
        // The bumper meets a wall first and at the height of the centre of mass, so a head-on hit stops the truck
        // without flipping it onto its rear springs.
        float front = specs.WheelBase * 0.5f + (tractor ? 0.85f : 1.7f);
        Box(root, "Bumper", new Vector3(0, specs.CentreOfMassHeight + 0.4f, front - 0.25f), new Vector3(specs.Width * 0.96f, 0.6f, 0.5f));

        var rb = root.AddComponent<Rigidbody>(r =>
        {
            r.mass = specs.MassKg;
            r.centerOfMass = new Vector3(0, specs.CentreOfMassHeight, tractor ? -0.3f : 0.25f);
            r.angularDrag = 0.4f;
            r.friction = BodyFriction;
        });
        var controller = root.AddComponent<VehicleController>(c => c.specs = specs);
        float half = specs.WheelBase * 0.5f;
        float frontRadius = tractor ? specs.WheelRadius * 0.62f : specs.WheelRadius;
        AddAxle(root, controller.wheels, "F", half, specs.TrackWidth, frontRadius, specs, steers: true, driven: false, rb.mass, specs.RearAxles + 1);
        if (specs.RearAxles <= 1)
            AddAxle(root, controller.wheels, "R", -half, specs.TrackWidth, specs.WheelRadius, specs, false, true, rb.mass, 2);
        else
            for (int a = 0; a < specs.RearAxles; a++)
            {
                float z = -half + (a - (specs.RearAxles - 1) * 0.5f) * 1.35f;
                AddAxle(root, controller.wheels, "R" + (a + 1), z, specs.TrackWidth, specs.WheelRadius, specs, false, true, rb.mass, specs.RearAxles + 1);
            }
        return controller;
    }

    private const float CabLength = 2.1f;
    /// <summary>How far the trailer's front overhangs its kingpin.</summary>
    private const float TrailerOverhang = 0.9f;
    /// <summary>The largest jack-knife stop a fifth wheel gets: Jitter's twist limit loses its grip when set near 90°.</summary>
    public const float MaxJackKnifeDegrees = 65f;

    /// <summary>Where the back of a truck's cab is, along the truck, local to the truck.</summary>
    public static float CabBack(VehicleData specs) => specs.WheelBase * 0.5f + 0.35f - CabLength * 0.5f;

    /// <summary>
    /// The hitch angle in degrees at which the trailer's front corners would reach the back of the truck's cab (the
    /// corners swing round the kingpin), less a margin, and never more than <see cref="MaxJackKnifeDegrees"/>: the hard stop.
    /// </summary>
    public static float JackKnifeStop(VehicleData truck, TrailerData trailer)
    {
        float toCab = CabBack(truck) + truck.HitchBack, halfWidth = trailer.Width * 0.5f;
        float reach = MathF.Sqrt(TrailerOverhang * TrailerOverhang + halfWidth * halfWidth);
        if (reach <= toCab) return MaxJackKnifeDegrees;
        // The corner's distance ahead of the kingpin at angle a is reach·cos(a − b), b the corner's own angle off the axis.
        float touch = (MathF.Atan2(halfWidth, TrailerOverhang) - MathF.Acos(toCab / reach)) * Mathf.Rad2Deg;
        return Math.Clamp(touch - 3f, 5f, MaxJackKnifeDegrees);
    }

    /// <summary>Hitch position on a truck, local to the truck.</summary>
    public static Vector3 HitchPoint(VehicleData specs) => new(0, 0.65f, -specs.HitchBack);

    /// <summary>Adds trailer <paramref name="index"/> to a truck as its child "Tank" + index, hitched and switched on when <paramref name="active"/>.</summary>
    public static TrailerController AddTrailer(VehicleController truck, TrailerData specs, int index, bool active = true)
    {
        var obj = new GameObject("Tank" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), truck.transform);
        obj.SetActive(active);
        var hitch = HitchPoint(truck.specs);
        var kingpin = new Vector3(0, hitch.Y + (RideHeight(truck.specs.WheelRadius, truck.specs.SuspensionTravel) - RideHeight(specs.WheelRadius, specs.SuspensionTravel)), specs.KingpinForward);
        obj.transform.localPosition = hitch - kingpin;
        for (int i = 0; i < 3; i++) new GameObject("Load" + i, obj.transform).SetActive(false);
        new GameObject("Model", obj.transform);

        float frontZ = specs.KingpinForward + TrailerOverhang;
        float deckY = specs.DeckHeight - RideHeight(specs.WheelRadius, specs.SuspensionTravel);
        Box(obj, "Deck", new Vector3(0, deckY - 0.25f, frontZ - specs.Length * 0.5f), new Vector3(specs.Width, 0.5f, specs.Length));
        float bodyHeight = specs.Style switch { TrailerStyle.Flatbed => 0f, TrailerStyle.LogCarrier => 1.2f, _ => 2.2f };
        if (bodyHeight > 0)
            Box(obj, "Cargo", new Vector3(0, deckY + bodyHeight * 0.5f, frontZ - specs.Length * 0.5f), new Vector3(specs.Width * 0.95f, bodyHeight, specs.Length * 0.96f));

        var rb = obj.AddComponent<Rigidbody>(r =>
        {
            r.mass = specs.MassKg;
            r.centerOfMass = new Vector3(0, deckY + 0.3f, specs.KingpinForward * 0.4f);
            r.angularDrag = 0.4f;
            r.friction = BodyFriction;
        });
        obj.AddComponent<FifthWheelJoint>(j =>
        {
            j.connectedBody = truck.body ?? truck.GetComponent<Rigidbody>();
            j.anchor = kingpin;
            // A dip may bend the rig only a little nose-down at the plate: more and a heavy trailer pivots over its
            // kingpin in a head-on hit and throws its tail up.
            j.pitchDownLimit = 5f;
            j.pitchUpLimit = 15f;
            j.rollLimit = 3f;
            j.yawLimit = JackKnifeStop(truck.specs, specs);
        });
        var trailer = obj.AddComponent<TrailerController>(t => t.specs = specs);
        for (int a = 0; a < specs.Axles; a++)
        {
            float z = (a - (specs.Axles - 1) * 0.5f) * 1.3f;
            AddAxle(obj, trailer.wheels, "T" + (a + 1), z, specs.TrackWidth, specs.WheelRadius, new VehicleData { SuspensionTravel = specs.SuspensionTravel, SpringHz = 1.6f, DampingRatio = 0.5f },
                false, false, rb.mass * 0.7f, specs.Axles);
        }
        foreach (var w in trailer.wheels) w.handbraked = true;
        return trailer;
    }

    /// <summary>Height of the object's origin over flat ground with the springs settled.</summary>
    public static float RideHeight(float wheelRadius, float travel) => wheelRadius + travel * 0.7f;

    private static void Box(GameObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = new GameObject("Collider " + name, parent.transform);
        o.transform.localPosition = centre;
        o.AddComponent<BoxCollider>(b => b.size = Vector3.Max(size, new Vector3(0.1f)));
    }

    private static void AddAxle(GameObject parent, List<RaycastWheel> into, string label, float z, float track, float radius, VehicleData tuning,
        bool steers, bool driven, float mass, int axles)
    {
        // Springs sized so the axle's share of the mass bounces at the frequency its data gives.
        float share = mass / (axles * 2);
        float omega = MathF.Tau * tuning.SpringHz;
        float k = share * omega * omega;
        float c = 2f * tuning.DampingRatio * MathF.Sqrt(k * share);
        foreach (var (side, x) in new[] { ("L", -track * 0.5f), ("R", track * 0.5f) })
        {
            var visual = new GameObject("Wheel " + label + side, parent.transform);
            var mount = new Vector3(x, 0, z);
            visual.transform.localPosition = mount;
            into.Add(new RaycastWheel
            {
                mount = mount, radius = radius, travel = tuning.SuspensionTravel, stiffness = k, damping = c,
                steers = steers, driven = driven, handbraked = !steers, visual = visual.transform, inertia = 70f * radius * radius,
            });
        }
    }
}
