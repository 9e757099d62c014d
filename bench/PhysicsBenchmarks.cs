/*
 * Measures the physics in two independent parts. The first builds a large static world four times
 * on fresh hosts, timing the first step after each build and then a batch of ray casts. The second
 * builds one busy scene, lets it run for two seconds, then steps it frame by frame until the
 * truck's autopilot finishes or the frame limit is reached. In that part the solver's time and the
 * whole frame's time are collected side by side, so the share spent outside physics can be read
 * from the output.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Bench;

/// <summary>
/// The physics of a busy level, headless: a truck and trailer driven by the autopilot over rough terrain, 60 traffic
/// cars on a loop and a field of 1,000 static triggers. Reports the cost of a fixed step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "fixed step with truck + trailer on terrain, 60 traffic cars, 1,000 triggers";

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the counters on all 1,000 patches add to one total. It is not reset, so
        /// entries during the two seconds before measuring count too.
        /// </summary>
        public static int Entries;
        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    public void Run(string[] args)
    {
        MeasureLoad();
        MeasureStep();
    }

    /// <summary>The first step of a level-sized static world: a 1 km square terrain and 600 static boxes join the solver.</summary>
    private static void MeasureLoad()
    {
        var times = new List<double>();
        double rayMicroseconds = double.MaxValue;
        for (int run = 0; run < 4; run++)
        {
            using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
            // 256 cells of 4 m span 1,024 m, from -512 to 512, so the rocks and rays placed within
            // 500 m of the centre stay on the terrain.
            var field = new HeightField(256, 256, 4f, new Vector3(-512, 0, -512), (x, z) => 6f * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f));
            new GameObject(host, "Terrain").AddComponent<TerrainCollider>(t => t.heightField = field);
            // The fixed seed gives each run the same rocks and the same rays, which makes the four
            // runs comparable.
            var random = new Random(5);
            for (int i = 0; i < 600; i++)
            {
                var rock = new GameObject(host, "Rock " + i);
                float x = random.NextSingle() * 1000 - 500, z = random.NextSingle() * 1000 - 500;
                rock.transform.position = new Vector3(x, field.SampleHeight(x, z), z);
                rock.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1.5f, 2));
            }
            // The clock starts after the objects are created, so only the step that brings them
            // into the solver is timed, not their construction.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            host.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);

            // Wheel-like rays: short, tilted a little, anywhere on the ground.
            var world = PhysicsWorld.For(host);
            const int Rays = 100000;
            int hits = 0;
            sw.Restart();
            for (int i = 0; i < Rays; i++)
            {
                float x = random.NextSingle() * 1000 - 500, z = random.NextSingle() * 1000 - 500;
                // Starting 1.2 m above the ground with a 2 m reach, a nearly vertical ray ends
                // about 0.8 m below the surface, so it should meet the terrain.
                var from = new Vector3(x, field.SampleHeight(x, z) + 1.2f, z);
                if (world.Raycast(from, new Vector3(0.05f, -1, 0.03f), out _, 2f)) hits++;
            }
            // Total milliseconds become microseconds per ray: 50 ms for 100,000 rays is 0.5 us.
            // The loop also draws the random positions and samples the heights, so that cost is
            // included.
            rayMicroseconds = Math.Min(rayMicroseconds, sw.Elapsed.TotalMilliseconds * 1000 / Rays);
            // Fewer than 90,000 hits means many rays found nothing, and the time per ray would
            // then not describe casts that reach the ground.
            if (hits < Rays * 9 / 10) Console.WriteLine($"only {hits} of {Rays} rays met the ground");
        }
        times.Sort();
        // The first run pays for compiling the code; the best of the others is the load.
        Console.WriteLine($"static world load (1 km terrain of 256x256 cells, 600 boxes), first step: {times[0]:F1} ms best, {times[^1]:F1} ms worst of {times.Count}");
        Console.WriteLine($"ray cast down to the ground (2 m, like a wheel's): {rayMicroseconds:F2} us, best of {times.Count} runs");
    }

    private static void MeasureStep()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var world = PhysicsWorld.For(host);

        // 200 cells of 2 m cover -200 to 200, which leaves room for the traffic loop of radius
        // 150. The short second wave adds bumps of up to 15 cm to the long hills.
        var field = new HeightField(200, 200, 2f, new Vector3(-200, 0, -200), (x, z) =>
            1.5f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 0.15f * MathF.Sin(x * 0.7f + z * 0.5f));
        var ground = new GameObject(host, "Terrain");
        ground.AddComponent<TerrainCollider>(t => t.heightField = field);
        ground.AddComponent<Surface>(s => s.type = SurfaceType.Dirt);

        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject(host, "Patch " + i);
            // Forty columns by 25 rows at 3 m spacing. Patch 41 lands at x = -57, z = -37 and the
            // last, 999, at x = 57, z = 32; i / 40 relies on integer division to give the row.
            float x = -60 + (i % 40) * 3f, z = -40 + (i / 40) * 3f;
            t.transform.position = new Vector3(x, field.SampleHeight(x, z) + 0.5f, z);
            t.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 1, 2); b.isTrigger = true; });
            t.AddComponent<Counter>();
        }

        var loop = new List<Vector3>();
        for (int i = 0; i < 64; i++)
        {
            // 64 points on a circle of radius 150 lie about 15 m apart, each lifted 0.8 m above
            // the ground at its spot.
            float a = MathF.Tau * i / 64;
            float x = MathF.Cos(a) * 150, z = MathF.Sin(a) * 150;
            loop.Add(new Vector3(x, field.SampleHeight(x, z) + 0.8f, z));
        }
        for (int i = 0; i < 60; i++)
        {
            var car = new GameObject(host, "Car " + i);
            car.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.4f, 4.2f));
            car.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 1200; });
            // The cars share one route but each starts at its own waypoint. The car count must
            // stay within the 64 points for the indices to remain valid and distinct.
            car.AddComponent<WaypointFollower>(w => { w.points.AddRange(loop); w.startIndex = i; w.speed = 11f; w.lookAhead = 12f; });
        }

        var catalog = Game.menus.VehicleCatalog.Shipped;
        var truck = VehicleBuilder.BuildTruck(catalog.Truck(1), new Vector3(-70, field.SampleHeight(-70, -60) + 0.3f, -60), 0f, host: host);
        VehicleBuilder.AddTrailer(truck, catalog.Trailer(2), 0);
        var pilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
        {
            a.cruiseSpeedKmh = 45;
            // Zigzag through the trigger field and out over the rough ground.
            a.route.AddRange([new(-70, 0, 0), new(-20, 0, 30), new(20, 0, -30), new(60, 0, 30), new(120, 0, 40), new(120, 0, 140)]);
        });

        // Two seconds of game time pass before sampling, so start-up work and the truck's first
        // contact with the ground stay out of the figures.
        host.RunFor(2);
        var steps = new List<double>();
        var frames = new List<double>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frameCount = 0;
        var sw = new System.Diagnostics.Stopwatch();
        // At most 3,600 frames, one minute of game time, so a truck that gets stuck cannot keep
        // the benchmark running.
        while (frameCount < 60 * 60 && !pilot.isFinished)
        {
            sw.Restart();
            host.Step(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            // Read straight after the step, so entry n of both lists describes the same frame
            // until they are sorted below.
            steps.Add(world.LastStepMilliseconds);
            frameCount++;
        }
        // Math.Max avoids a division by zero if the pilot finished before the loop began. The
        // total includes the growth of the two lists.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, frameCount);
        Console.WriteLine($"bodies {world.BodyCount}, static bodies {world.StaticBodyCount}, triggers {world.TriggerCount}, trigger entries {Counter.Entries}, terrain cells in the solver {world.TerrainCellsInBroadphase} of {field.cellsX * field.cellsZ}");
        steps.Sort();
        frames.Sort();
        Console.WriteLine($"physics step (solver, sync, triggers): {Measure.Summary(steps.ToArray())}");
        Console.WriteLine($"whole fixed frame (vehicles, traffic, physics): {Measure.Summary(frames.ToArray())}; {perFrame} bytes allocated per frame");
        // Counts measured frames only: 3,600 frames print as 60 s, without the two seconds run
        // beforehand.
        Console.WriteLine($"truck drove {frameCount / 60f:F0} s, at {truck.transform.position}, finished: {pilot.isFinished}");
    }
}
