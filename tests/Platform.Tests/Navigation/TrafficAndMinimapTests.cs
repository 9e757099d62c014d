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
        for (int i = 0; i < 40; i++) lane.Add(new Vector3(0, 0, i * 5f));
        for (int i = 40; i > 0; i--) lane.Add(new Vector3(8, 0, i * 5f));
        var traffic = f.Object("Traffic").AddComponent<TrafficSystem>(t => { t.lanes.Add(lane); t.carsPerLane = 4; });
        var truck = f.Object("truck");
        truck.transform.position = new Vector3(0, 1, 150);
        truck.AddComponent<BoxCollider>(b => b.size = new Vector3(2.5f, 2, 8));
        f.Host.RunFor(30);
        Assert.Equal(4, traffic.cars.Count);
        Assert.All(traffic.cars, c => Assert.True(MathF.Min(MathF.Abs(c.transform.position.X), MathF.Abs(c.transform.position.X - 8)) < 0.01f));
        // Everyone on the near side of the lane queues up behind the truck, keeping gaps.
        var queued = traffic.cars.Select(c => c.GetComponent<WaypointFollower>()!).Where(w => w.transform.position.X == 0).ToList();
        Assert.NotEmpty(queued);
        Assert.All(queued, w => Assert.True(w.transform.position.Z < 146f));
        var zs = queued.Select(w => w.transform.position.Z).OrderBy(z => z).ToList();
        for (int i = 0; i + 1 < zs.Count; i++) Assert.True(zs[i + 1] - zs[i] > 4.3f, "cars overlap");

        traffic.SetTrafficActive(false);
        Assert.All(traffic.cars, c => Assert.False(c.activeSelf));
        Assert.Equal(0, PhysicsWorld.For(f.Host).BodyCount);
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
        var ahead = map.ToMap(new Vector3(60, 0, 10));
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0.5f, ahead.Y, 3);
        var right = map.ToMap(new Vector3(10, 0, -40));               // south is on the right when facing east
        Assert.Equal(0.5f, right.X, 3);
        map.route.AddRange([new Vector3(10, 0, 10), new Vector3(90, 0, 10), new Vector3(400, 0, 10)]);
        f.Host.RunFrames(2);
        int shown = map.GetComponentsInChildren<Image>().Count(i => i.name == "Route Dot");
        Assert.InRange(shown, 10, 13);                                // 8 m apart out to the rim (0.92 radius)
    }
}
