/*
 * Runs simulated traffic on small road networks and checks the rules between cars: stopping for
 * obstacles, keeping gaps, obeying signals, giving way and counting hits. Each traffic test builds
 * lanes, links them by the indexes that Add returns, hands the network to a TrafficSystem before
 * it wakes, and steps the host. The longer tests sample StateOf and the car transforms frame by
 * frame, because a violation might last a single frame. A last test checks the minimap's mapping
 * and route dots, and Overlap supplies the exact contact check for the ring.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Tests.Engine;
using Platform.UI;

namespace Platform.Tests.Navigation;

public sealed class TrafficAndMinimapTests
{
    [Fact]
    public void Traffic_keeps_its_lane_stops_for_a_parked_truck_and_switches_off()
    {
        using var f = new EngineFixture();
        var lane = new List<Vector3>();
        // The loop goes out along x = 0 and back along x = 8, with a point every 5 m. It crosses
        // between the sides just at its two ends, so elsewhere a car that keeps its lane has an X
        // of 0 or 8.
        for (int i = 0; i < 40; i++) lane.Add(new Vector3(0, 0, i * 5f));
        for (int i = 40; i > 0; i--) lane.Add(new Vector3(8, 0, i * 5f));
        var traffic = f.Object("Traffic").AddComponent<TrafficSystem>(t => { t.network.AddLoop(lane); t.carCount = 4; });
        var truck = f.Object("truck");
        truck.transform.position = new Vector3(0, 1, 120);
        truck.AddComponent<BoxCollider>(b => b.size = new Vector3(2.5f, 2, 8));
        traffic.players.Add(truck);
        f.Host.RunFor(30);
        Assert.Equal(4, traffic.cars.Count);
        Assert.All(traffic.cars, c => Assert.True(MathF.Min(MathF.Abs(c.transform.position.X), MathF.Abs(c.transform.position.X - 8)) < 0.01f));
        // Everyone on the near side of the lane queues up behind the truck, keeping gaps.
        var queued = traffic.cars.Where(c => c.transform.position.X == 0 && c.transform.position.Z < 120).ToList();
        Assert.NotEmpty(queued);
        // The truck is 8 m long and centred on z = 120, so its near face is at 116. A car's centre
        // must stay at least half a car length before that.
        Assert.All(queued, c => Assert.True(c.transform.position.Z < 116f - TrafficSystem.CarHalfLength));
        // Sorting by z puts neighbours in the queue next to each other, so comparing adjacent
        // entries covers every gap.
        var zs = queued.Select(c => c.transform.position.Z).OrderBy(z => z).ToList();
        for (int i = 0; i + 1 < zs.Count; i++) Assert.True(zs[i + 1] - zs[i] > 4.3f, "cars overlap");
        Assert.Equal(0, traffic.hits);

        traffic.SetTrafficActive(false);
        Assert.All(traffic.cars, c => Assert.False(c.activeSelf));
        // The truck's collider is still in the scene and does not count as a body, so zero shows
        // that the cars' bodies went with them.
        Assert.Equal(0, PhysicsWorld.For(f.Host).BodyCount);
    }

    /// <summary>A signalled approach on a loop: nobody crosses the line on red, the queue keeps its gaps, and it moves on green.</summary>
    [Fact]
    public void Cars_stop_at_red_queue_with_gaps_and_go_on_green()
    {
        using var f = new EngineFixture();
        var net = new RoadNetwork();
        var signal = new TrafficSignal { groups = 2, greenSeconds = 6, amberSeconds = 2.5f, allRedSeconds = 1 };
        net.signals.Add(signal);
        // The approach runs 114 m up to the line at z = -6, and the other lane returns 126 + 20 +
        // 240 + 20 = 406 m to its start. Linking each to the other makes a 520 m circuit for ten
        // cars.
        var approach = new TrafficLane { signal = signal, signalGroup = 0 };
        approach.points.AddRange([new Vector3(0, 0, -120), new Vector3(0, 0, -6)]);
        var away = new TrafficLane();
        away.points.AddRange([new Vector3(0, 0, -6), new Vector3(0, 0, 120), new Vector3(20, 0, 120), new Vector3(20, 0, -120), new Vector3(0, 0, -120)]);
        int a = net.Add(approach), b = net.Add(away);
        approach.next.Add(b); away.next.Add(a);
        var traffic = f.Object("Traffic").AddComponent<TrafficSystem>(t => { t.network = net; t.carCount = 10; });
        // One frame is run first so that the cars exist before StateOf is asked about them.
        f.Host.RunFrames(1);

        var lanes = new int[10];
        int crossings = 0, stoppedAtLine = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Lanes and signal are noted before the frame. A crossing is then a car that was on
            // the approach before and is on the other lane after.
            for (int i = 0; i < 10; i++) lanes[i] = traffic.StateOf(i).lane;
            var before = signal.StateOf(0);
            f.Host.RunFrames(1);
            for (int i = 0; i < 10; i++)
            {
                var (lane, s, speed) = traffic.StateOf(i);
                if (lanes[i] == a && lane == b)
                {
                    crossings++;
                    // The light may change within the frame in which a car crosses, so a crossing
                    // fails just when the signal was red both before and after it.
                    Assert.True(before != SignalState.Red || signal.StateOf(0) != SignalState.Red, $"car {i} ran the red light");
                }
                // Counts frames of waiting, not cars. The position s is taken at the car's centre,
                // so half a car length and the setback are allowed for, plus a metre of slack.
                if (lane == a && speed == 0 && approach.length - s < TrafficSystem.CarHalfLength + traffic.signalSetback + 1f) stoppedAtLine++;
            }
            for (int i = 0; i < 10; i++)
                for (int j = i + 1; j < 10; j++)
                    Assert.True(Vector3.Distance(traffic.cars[i].transform.position, traffic.cars[j].transform.position) > 2 * TrafficSystem.CarHalfLength + 1.5f,
                        $"cars {i} and {j} closer than a gap");
        }
        Assert.True(crossings >= 6, $"traffic moves on green ({crossings} crossings)");
        Assert.True(stoppedAtLine > 0, "someone waited at the line");
    }

    /// <summary>
    /// A car waiting behind a parked truck, and a second box of the player's set down by its front right corner: only
    /// a box that meets the car's counts as a hit. A box a hand's width off the corner or the side is a near miss.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0.55f, 0f, false)]   // corner to corner, 5 cm apart both ways
    [InlineData(0.45f, 0.45f, 0f, true)]    // the corners overlap
    [InlineData(0.74f, -1.5f, 20f, false)]  // turned, 10 cm off the car's side
    [InlineData(0.59f, -1.5f, 20f, true)]   // turned, 5 cm into it
    public void Only_a_real_contact_with_a_car_counts_as_a_hit(float right, float ahead, float yaw, bool hit)
    {
        using var f = new EngineFixture();
        var traffic = f.Object("Traffic").AddComponent<TrafficSystem>(t =>
        {
            t.network.Add(new TrafficLane { points = { new Vector3(0, 0, 0), new Vector3(0, 0, 400) } });
            t.carCount = 1;
        });
        var truck = f.Object("truck");
        truck.transform.position = new Vector3(0, 1, 260);
        truck.AddComponent<BoxCollider>(b => b.size = new Vector3(2.5f, 2, 8));
        traffic.players.Add(truck);
        // Gives the car time to drive up to the truck and stop. The speed check matters because
        // the probe is placed relative to the car, which must not move afterwards.
        f.Host.RunFor(20);
        var car = traffic.cars[0].transform;
        Assert.Equal(0, traffic.StateOf(0).speed);

        var corner = car.position + new Vector3(TrafficSystem.CarHalfWidth, 0, TrafficSystem.CarHalfLength);
        var probe = f.Object("probe");
        // The offsets run from the car's front right corner to the probe's centre, and 0.75 is
        // half its height, so it stands on the ground. Unturned, it reaches 0.5 m sideways. Turned
        // by 20 degrees it reaches 0.5 × (cos 20° + sin 20°) ≈ 0.64 m, so 0.74 leaves 10 cm free
        // and 0.59 cuts 5 cm in.
        probe.transform.SetPositionAndRotation(corner + new Vector3(right, 0.75f, ahead), Transform.Euler(0, yaw, 0));
        probe.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 1.5f, 1));
        traffic.players.Add(probe);
        f.Host.RunFor(0.5f);
        // The overlap lasts for many frames, yet it must count as a single hit.
        Assert.Equal(hit ? 1 : 0, traffic.hits);
    }

    /// <summary>A ring with priority and an entry that gives way: the entry's cars get in without touching a ring car.</summary>
    [Fact]
    public void Entering_cars_give_way_to_the_ring()
    {
        using var f = new EngineFixture();
        var net = new RoadNetwork();
        // The ring runs in two halves: in at the south point, out at the north point.
        var firstHalf = new TrafficLane { priority = true };
        var secondHalf = new TrafficLane { priority = true };
        for (int i = 0; i <= 48; i++)
        {
            // Steps of 7.5 degrees start at the south point (0, 0, -25), pass east at i = 12 and
            // reach north at i = 24. That north point goes into both halves, so the second lane
            // begins exactly where the first ends.
            float t = MathF.Tau * i / 48;
            (i <= 24 ? firstHalf : secondHalf).points.Add(new Vector3(25 * MathF.Sin(t), 0, -25 * MathF.Cos(t)));
            if (i == 24) secondHalf.points.Add(firstHalf.points[^1]);
        }
        var entry = new TrafficLane { giveWay = true };
        entry.points.AddRange([new Vector3(0, 0, -110), new Vector3(0, 0, -25)]);
        var leave = new TrafficLane();
        leave.points.AddRange([new Vector3(0, 0, 25), new Vector3(0, 0, 100), new Vector3(-60, 0, 100), new Vector3(-60, 0, -110), new Vector3(0, 0, -110)]);
        int r1 = net.Add(firstHalf), r2 = net.Add(secondHalf), e = net.Add(entry), l = net.Add(leave);
        // At the north point a car may stay on the ring or leave. The south point is where the
        // second half and the entry both feed the first half, so it is the one place where giving
        // way is needed.
        firstHalf.next.AddRange([r2, l]);
        secondHalf.next.Add(r1);
        entry.next.Add(r1); leave.next.Add(e);
        var traffic = f.Object("Traffic").AddComponent<TrafficSystem>(t => { t.network = net; t.carCount = 9; });
        f.Host.RunFrames(1);

        int joined = 0, waited = 0;
        var lanes = new int[9];
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            for (int i = 0; i < 9; i++) lanes[i] = traffic.StateOf(i).lane;
            f.Host.RunFrames(1);
            for (int i = 0; i < 9; i++)
            {
                var (lane, s, speed) = traffic.StateOf(i);
                if (lanes[i] == e && lane == r1) joined++;
                // Counts frames in which a car stands still within 5 m of the entry's end, which
                // shows that the yielding happened and the ring was not simply empty.
                if (lane == e && speed == 0 && entry.length - s < 5) waited++;
            }
            for (int i = 0; i < 9; i++)
                for (int j = i + 1; j < 9; j++)
                    Assert.False(Overlap(traffic.cars[i].transform, traffic.cars[j].transform), $"cars {i} and {j} touch at frame {frame}: {traffic.StateOf(i)} {traffic.StateOf(j)} {traffic.cars[i].transform.position} {traffic.cars[j].transform.position}");
        }
        Assert.True(joined > 3, "entering cars get onto the ring");
        Assert.True(waited > 0, "an entering car waited for the ring");
    }

    [Fact]
    public void The_minimap_turns_with_its_target_and_marks_the_route()
    {
        using var f = new EngineFixture();
        var target = f.Object("truck");
        target.transform.position = new Vector3(10, 0, 10);
        target.transform.rotation = Transform.Euler(0, 90, 0);   // facing +X
        var canvas = UiFactory.Canvas("HUD");
        var map = Minimap.Build(canvas.transform, target.transform);
        map.worldRadius = 100;
        // The target at (10, 0, 10) faces +X, so this point lies 50 m ahead. Divided by the 100 m
        // radius that is 0.5 up the map and 0 across.
        var ahead = map.ToMap(new Vector3(60, 0, 10));
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0.5f, ahead.Y, 3);
        var right = map.ToMap(new Vector3(10, 0, -40));               // south is on the right when facing east
        Assert.Equal(0.5f, right.X, 3);
        // The route runs past the map's edge to x = 400, so the dots have to be cut off at the
        // rim. Out to 92 m at 8 m apart there is room for 11 or 12 of them.
        map.route.AddRange([new Vector3(10, 0, 10), new Vector3(90, 0, 10), new Vector3(400, 0, 10)]);
        f.Host.RunFrames(2);
        int shown = map.GetComponentsInChildren<Image>().Count(i => i.name == "Route Dot");
        Assert.InRange(shown, 10, 13);                                // 8 m apart out to the rim (0.92 radius)
    }

    /// <summary>Whether two cars' ground rectangles overlap (separating axes).</summary>
    private static bool Overlap(Transform a, Transform b)
    {
        // For two rectangles the directions of their sides are the only axes that need testing,
        // two from each car.
        var axes = new[] { a.forward, a.right, b.forward, b.right };
        foreach (var axis3 in axes)
        {
            var axis = Vector2.Normalize(new Vector2(axis3.X, axis3.Z));
            // Half the length of a car's shadow on the axis. Along its own heading that is
            // CarHalfLength, across it CarHalfWidth, and in between a mix of both.
            float Half(Transform t) => TrafficSystem.CarHalfLength * MathF.Abs(Vector2.Dot(axis, new Vector2(t.forward.X, t.forward.Z)))
                                       + TrafficSystem.CarHalfWidth * MathF.Abs(Vector2.Dot(axis, new Vector2(t.right.X, t.right.Z)));
            float d = MathF.Abs(Vector2.Dot(axis, new Vector2(b.position.X - a.position.X, b.position.Z - a.position.Z)));
            // One axis with a gap proves the cars apart. Rectangles that exactly touch leave no
            // gap and count as overlapping.
            if (d > Half(a) + Half(b)) return false;
        }
        return true;
    }
}
