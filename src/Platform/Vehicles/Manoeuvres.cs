using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Vehicles;

/// <summary>A truck, optionally with a trailer, empty or with all its loads on: what a manoeuvre is driven with.</summary>
public sealed record Rig(VehicleData truck, TrailerData? trailer = null, bool loaded = false)
{
    public string Name => trailer == null ? truck.Name : $"{truck.Name} + {trailer.Name} {(loaded ? "loaded" : "empty")}";
}

/// <summary>
/// The standard manoeuvres a tuner drives a rig through, each in a world of its own on flat ground, headless on the
/// virtual clock: the figures the benchmark prints and the tests hold within physical bounds.
/// </summary>
public static class Manoeuvres
{
    private const float Gravity = 9.81f;

    /// <summary>Seconds from rest to 60 km/h at full throttle on asphalt (<see cref="float.PositiveInfinity"/> if never within two minutes).</summary>
    public static float ZeroToSixty(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        s.truck.input = new VehicleInput(1, 0, 0, false);
        return s.host.RunUntil(() => s.truck.speedKmh >= 60, 120) ? s.Elapsed : float.PositiveInfinity;
    }

    /// <summary>Metres from 50 km/h to a stop with the brake pedal fully down on <paramref name="surface"/>.</summary>
    public static float BrakingDistance(Rig rig, SurfaceType surface)
    {
        using var s = new Stage(rig, surface);
        s.Launch(50f / 3.6f);
        var start = s.truck.transform.position;
        s.truck.input = new VehicleInput(0, 1, 0, false);
        s.host.RunUntil(() => s.truck.body!.velocity.Length() < 0.3f, 60);
        return Flat(s.truck.transform.position - start).Length();
    }

    /// <summary>
    /// Static rollover threshold in g, on a tilt table: the ground's tilt (as the sideways share of gravity) at which
    /// every wheel of one side of the truck or its trailer has left the ground.
    /// </summary>
    public static float RolloverThreshold(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        s.truck.input = new VehicleInput(0, 0, 0, true);
        s.host.RunFor(2);
        var world = PhysicsWorld.For(s.host);
        for (float g = 0; g < 1.2f; g += 0.005f)
        {
            TiltSideways(world, g);
            s.host.RunFor(0.1);
            if (OneSideLifted(s.truck.wheels) || (s.trailer != null && OneSideLifted(s.trailer.wheels))) return g;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Largest hitch angle in degrees reached backing at full reverse power for 25 s with the steering a little off
    /// centre: the trailer swings round until the hitch's stop holds it, and the truck keeps pushing against the stop.
    /// </summary>
    public static float JackKnifeAngle(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        if (s.trailer == null) return 0;
        float largest = 0;
        s.Reverse(0.15f, 25, () => largest = MathF.Max(largest, MathF.Abs(s.trailer.hitchAngle)));
        return largest;
    }

    /// <summary>
    /// Largest distance in metres the truck strays from its starting line backing 50 m at full reverse power, a nudge
    /// of the wheel at the start and then a driver steering against the trailer's swing (or, alone, the truck's turn),
    /// as a trucker holds a line.
    /// </summary>
    public static float StraightReverseDeviation(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        var start = s.truck.transform.position;
        float deviation = 0, time = 0;
        s.Reverse(0, 40, () =>
        {
            time += 1f / 60f;
            // Backing, the wheel turns the truck the other way: a solo truck is steered towards its heading error.
            float correction = s.trailer != null ? -s.trailer.hitchAngle / 10f : Mathf.DeltaAngle(0, s.truck.transform.eulerAngles.Y) / 5f;
            float steer = time < 0.5f ? 0.3f : Math.Clamp(correction, -1, 1);
            s.truck.input = s.truck.input with { steer = steer };
            deviation = MathF.Max(deviation, MathF.Abs(s.truck.transform.position.X - start.X));
        }, () => start.Z - s.truck.transform.position.Z >= 50);
        return deviation;
    }

    /// <summary>
    /// Steady-state cornering grip in g: driven round a 40 m circle with the accelerator brought in slowly, the largest
    /// sideways acceleration the rig holds for a second before it slides wide of the circle or one side lifts.
    /// </summary>
    public static float CorneringGrip(Rig rig)
    {
        const float radius = 40f, lookAhead = 10f, dt = 1f / 60f;
        using var s = new Stage(rig, SurfaceType.Asphalt);
        var centre = s.truck.transform.position + s.truck.transform.right * radius;
        float held = 0, best = 0, lifted = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            // Pure pursuit of a point on the circle a little ahead, the way a driver holds a line.
            var p = s.truck.transform.position;
            float around = MathF.Atan2(p.Z - centre.Z, p.X - centre.X) - lookAhead / radius;
            var target = centre + new Vector3(MathF.Cos(around), 0, MathF.Sin(around)) * radius - p;
            float bearing = MathF.Atan2(Vector3.Dot(target, s.truck.transform.right), Vector3.Dot(target, s.truck.transform.forward));
            float wheel = MathF.Atan(2f * s.truck.specs.WheelBase * MathF.Sin(bearing) / lookAhead) * Mathf.Rad2Deg;
            s.truck.input = new VehicleInput(MathF.Min(1f, i * dt / 50f), 0, wheel / MathF.Max(1f, s.truck.steeringAngleLimit), false);
            s.host.RunFrames(1);
            float lateral = MathF.Abs(s.truck.forwardSpeed * s.truck.body!.angularVelocity.Y);
            held += (lateral - held) * dt;   // a one-second average: a spike is not grip
            bool tipping = OneSideLifted(s.truck.wheels) || (s.trailer != null && OneSideLifted(s.trailer.wheels));
            lifted = tipping ? lifted + dt : 0;
            if (lifted > 0.5f || Flat(s.truck.transform.position - centre).Length() > radius + 3f) break;
            best = MathF.Max(best, held);
        }
        return best / Gravity;
    }

    /// <summary>Largest roll in degrees of the trailer against its truck on a tilt table taken past the point where the rig rolls over.</summary>
    public static float HitchRoll(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        if (s.trailer?.hitch == null) return 0;
        s.truck.input = new VehicleInput(0, 0, 0, true);
        var world = PhysicsWorld.For(s.host);
        float largest = 0;
        for (float g = 0; g < 0.8f && Vector3.Dot(s.truck.transform.up, Vector3.UnitY) > 0.5f; g += 0.005f)
        {
            TiltSideways(world, g);
            for (int i = 0; i < 6; i++) { s.host.RunFrames(1); largest = MathF.Max(largest, MathF.Abs(s.trailer.hitch.rollAngle)); }
        }
        return largest;
    }

    /// <summary>Largest growth in metres of the gap between the truck's fifth wheel and the trailer's kingpin over its resting gap, hitting a wall at 85 km/h.</summary>
    public static float HitchStretch(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt, wall: true);
        if (s.trailer == null) return 0;
        float largest = 0, rest = s.Stretch();
        s.Launch(85f / 3.6f);
        s.truck.input = new VehicleInput(1, 0, 0, false);
        for (int i = 0; i < 5 * 60; i++) { s.host.RunFrames(1); largest = MathF.Max(largest, s.Stretch() - rest); }
        return largest;
    }

    /// <summary>Highest rise in metres of any corner of the rig's bodies above where it started, hitting a wall at 85 km/h.</summary>
    public static float WallRise(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt, wall: true);
        var boxes = s.truck.GetComponentsInChildren<BoxCollider>();
        var corners = new List<(BoxCollider box, Vector3 local, float startY)>();
        foreach (var box in boxes)
            for (int c = 0; c < 8; c++)
            {
                var local = box.center + box.size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                corners.Add((box, local, box.transform.TransformPoint(local).Y));
            }
        s.Launch(85f / 3.6f);
        s.truck.input = new VehicleInput(1, 0, 0, false);
        float rise = 0;
        for (int i = 0; i < 5 * 60; i++)
        {
            s.host.RunFrames(1);
            foreach (var (box, local, startY) in corners) rise = MathF.Max(rise, box.transform.TransformPoint(local).Y - startY);
        }
        return rise;
    }

    /// <summary>
    /// Metres the rig rolls back on a 15 % slope: parked for 10 s on the handbrake, then a start with the handbrake let
    /// go and the accelerator pressed at once.
    /// </summary>
    public static float SlopeStartCreep(Rig rig)
    {
        using var s = new Stage(rig, SurfaceType.Asphalt);
        var world = PhysicsWorld.For(s.host);
        float angle = MathF.Atan(0.15f);
        s.truck.input = new VehicleInput(0, 0, 0, true);
        s.host.RunFor(1);
        // Uphill is +Z: gravity leans backwards.
        world.gravity = new Vector3(0, -Gravity * MathF.Cos(angle), -Gravity * MathF.Sin(angle));
        s.host.RunFor(1);
        float start = s.truck.transform.position.Z, lowest = start;
        s.host.RunFor(10);
        lowest = MathF.Min(lowest, s.truck.transform.position.Z);
        s.truck.input = new VehicleInput(1, 0, 0, false);
        for (int i = 0; i < 8 * 60; i++)
        {
            s.host.RunFrames(1);
            lowest = MathF.Min(lowest, s.truck.transform.position.Z);
        }
        return start - lowest;
    }

    /// <summary>Leans gravity so that its sideways share is <paramref name="g"/> of its weight: a tilt table.</summary>
    private static void TiltSideways(PhysicsWorld world, float g)
    {
        float angle = MathF.Atan(g);
        world.gravity = new Vector3(Gravity * MathF.Sin(angle), -Gravity * MathF.Cos(angle), 0);
    }

    private static bool OneSideLifted(List<RaycastWheel> wheels)
    {
        bool left = true, right = true;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].grounded) { if (i % 2 == 0) left = false; else right = false; }
        return left || right;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>A host with flat ground of one surface (and a wall 60 m ahead when asked) and the rig on it facing +Z.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost host = new(new HostOptions { LogToConsole = false });
        public readonly VehicleController truck;
        public readonly TrailerController? trailer;
        private readonly double _start;

        public Stage(Rig rig, SurfaceType surface, bool wall = false)
        {
            var ground = new GameObject(host, "Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(4000, 1, 4000));
            ground.AddComponent<Surface>(g => g.type = surface);
            if (wall)
            {
                var w = new GameObject(host, "Wall");
                w.transform.position = new Vector3(0, 2f, 60f);
                w.AddComponent<BoxCollider>(b => b.size = new Vector3(40, 4, 2));
            }
            truck = VehicleBuilder.BuildTruck(rig.truck, Vector3.Zero, 0, host: host);
            if (rig.trailer != null)
            {
                trailer = VehicleBuilder.AddTrailer(truck, rig.trailer, 0);
                if (rig.loaded) foreach (var load in trailer.transform.children) if (load.name.StartsWith("Load", StringComparison.Ordinal)) load.gameObject.SetActive(true);
            }
            host.RunFor(1.5);
            _start = host.Time.timeAsDouble;
        }

        public float Elapsed => (float)(host.Time.timeAsDouble - _start);

        /// <summary>Sets the rig rolling straight ahead at <paramref name="speed"/> m/s.</summary>
        public void Launch(float speed)
        {
            var v = truck.transform.forward * speed;
            truck.body!.velocity = v;
            foreach (var w in truck.wheels) w.Roll(speed);
            if (trailer != null)
            {
                trailer.body!.velocity = v;
                foreach (var w in trailer.wheels) w.Roll(speed);
            }
        }

        /// <summary>
        /// Backs the rig at full reverse power (the brake pedal held down, as automatic reverse has it) with the wheel
        /// at <paramref name="steer"/> for up to <paramref name="seconds"/>, calling <paramref name="each"/> every frame, until <paramref name="done"/>.
        /// </summary>
        public void Reverse(float steer, float seconds, Action each, Func<bool>? done = null)
        {
            truck.ChangeGear(-1);
            truck.input = new VehicleInput(0, 1, steer, false);
            for (int i = 0; i < seconds * 60 && done?.Invoke() != true; i++)
            {
                host.RunFrames(1);
                each();
            }
        }

        public float Stretch() => trailer?.hitch == null ? 0 :
            Vector3.Distance(truck.transform.TransformPoint(VehicleBuilder.HitchPoint(truck.specs)), trailer.transform.TransformPoint(trailer.hitch.anchor));

        public void Dispose() => host.Dispose();
    }
}
