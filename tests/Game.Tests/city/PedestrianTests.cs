/*
 * Checks how pedestrians are paired with paths, walk them, wait at kerbs and back away from a
 * truck. Two tests use a small setup from Four, where a PedestrianManager pairs person i with path
 * i, and the last one inspects the people of the shipped town. FakeWatch takes the place of the
 * street watch service, so a test decides what a walker learns about traffic. It has to be
 * registered before the first frame is run.
 */
using Game.scenes.world;
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests.city;

public sealed class PedestrianTests
{
    /// <summary>Answers what a test says: a vehicle at the crossing or not, and where the truck is.</summary>
    private sealed class FakeWatch : IStreetWatch
    {
        /// <summary>
        /// Given as the answer for every crossing, whatever its two ends are.
        /// </summary>
        public bool vehicle;
        public Vector3? truck;
        public bool VehicleComing(Vector3 from, Vector3 to) => vehicle;
        /// <summary>
        /// Reports the truck only when it is set and strictly closer than the radius: at 3 m it is
        /// seen with a radius of 4 but not with 3.
        /// </summary>
        public Vector3? TruckNear(Vector3 p, float radius) => truck is { } t && Vector3.Distance(t, p) < radius ? t : null;
    }

    /// <summary>
    /// Builds four people and four square paths without running a frame, so a caller can still
    /// register services. The caller owns the returned fixture and must dispose it. kerbAt is
    /// "path:x,z" and names one corner as a kerb: "0:10,0" picks the second point of path 0, and
    /// the empty default matches none.
    /// </summary>
    private static (GameFixture f, PedestrianManager m) Four(string kerbAt = "")
    {
        var f = new GameFixture();
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = GameMode.city;
        var people = new GameObject(f.Host, "People");
        var paths = new GameObject(f.Host, "Paths");
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("Person " + i, people.transform);
            // People start inactive, so finding them active after a frame shows that the manager
            // switched them on.
            p.SetActive(false);
            var path = new GameObject("Path " + i, paths.transform).AddComponent<WalkingPath>();
            // Path i is a square of side 10 at x = 100 i.
            foreach (var (x, z) in new[] { (0f, 0f), (10f, 0f), (10f, 10f), (0f, 10f) })
            {
                var point = new GameObject(kerbAt == $"{i}:{x},{z}" ? WalkingPath.KerbName : "Point", path.transform);
                point.transform.position = new Vector3(100 * i + x, 0, z);
            }
        }
        var m = new GameObject(f.Host, "Walkers").AddComponent<PedestrianManager>(m => { m.pedestriansParent = people; m.waypointspathParent = paths; });
        return (f, m);
    }

    /// <summary>
    /// Takes the smallest distance to the four side lines, which is right only within the square. A
    /// point such as (10, 50) lies on the line x = 10 and would score 0, so anything over 1 cm
    /// outside gets MaxValue instead. The centre of a square scores 5.
    /// </summary>
    private static float DistanceToSquare(Vector3 p, int i)
    {
        float x = p.X - 100 * i, z = p.Z;
        float inside = MathF.Min(MathF.Min(MathF.Abs(x), MathF.Abs(x - 10)), MathF.Min(MathF.Abs(z), MathF.Abs(z - 10)));
        return x < -0.01f || x > 10.01f || z < -0.01f || z > 10.01f ? float.MaxValue : inside;
    }

    [Fact]
    public void Pedestrian_i_walks_path_i_from_point_0_or_1_at_its_own_pace()
    {
        var (f, m) = Four();
        using var _ = f;
        f.Host.RunFrames(1);
        Assert.Equal(4, m.pedestrians.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(m.pedestrians[i].activeSelf);
            var w = m.pedestrians[i].GetComponent<PathWalker>()!;
            Assert.Same(m.waypointspath[i], w.path);
            Assert.InRange(w.startPoint, 0, 1);
            Assert.InRange(w.speed, 1.3f, 1.6f);
        }
        var before = m.pedestrians.Select(p => p.transform.position).ToArray();
        // At 1.3 to 1.6 m/s this is 15.6 to 19.2 m of a 40 m round, under half of it, so a walker
        // cannot be back where it began and look as if it had stood still.
        f.Host.RunFor(12f);
        for (int i = 0; i < 4; i++)
        {
            var p = m.pedestrians[i].transform.position;
            Assert.True(DistanceToSquare(p, i) < 0.05f, $"pedestrian {i} at {p} is off path {i}");
            Assert.True(Vector3.Distance(p, before[i]) > 3f, $"pedestrian {i} did not walk");
        }
    }

    [Fact]
    public void A_walker_waits_at_the_kerb_while_a_vehicle_comes_and_steps_back_from_a_truck()
    {
        var (f, m) = Four(kerbAt: "0:10,0");
        using var _ = f;
        var watch = new FakeWatch { vehicle = true };
        f.Host.SetService<IStreetWatch>(watch);
        f.Host.RunFrames(1);
        var w = m.pedestrians[0].GetComponent<PathWalker>()!;
        // The start point may be 0 or 1, so it is fixed here to make the kerb corner the next one
        // ahead. Those 10 m take at most 7.7 s at 1.3 m/s, well within the 12 s run.
        w.startPoint = 0;
        f.Host.RunFor(12f);
        // Stopped at the kerb point (10, 0) with the road ahead of it.
        Assert.True(w.isWaiting);
        Assert.True(Vector3.Distance(w.transform.position, new Vector3(10, 0, 0)) < 1.5f);
        watch.vehicle = false;
        f.Host.RunFor(2f);
        Assert.False(w.isWaiting);
        // The side after the kerb corner runs along +Z, so a growing Z means the walker has left
        // the kerb.
        Assert.True(w.transform.position.Z > 1f, "it crossed once the road was clear");

        var at = w.transform.position;
        // Puts the truck 3 m ahead in the walking direction, so stepping back shows as a smaller
        // Z.
        watch.truck = at + new Vector3(0, 0, 3f);
        f.Host.RunFor(1f);
        Assert.True(w.isSteppingBack);
        Assert.True(w.transform.position.Z < at.Z - 0.8f, "it stepped back from the truck");
    }

    [Fact]
    public void The_town_has_two_groups_of_solid_animated_people_on_their_own_paths()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        GameManager.Instance.currentGameMode = GameMode.city;
        f.Host.Scenes.Register(Worlds.City, WorldScene.Builder("city"));
        f.Host.Scenes.LoadScene(Worlds.City);
        f.Host.RunFrames(2);
        var managers = Platform.Engine.Component.FindObjectsOfType<PedestrianManager>();
        Assert.Equal(2, managers.Count);
        Assert.True(managers.Sum(m => m.pedestrians.Length) >= 24);
        foreach (var m in managers)
            for (int i = 0; i < m.pedestrians.Length; i++)
            {
                var person = m.pedestrians[i];
                var walker = person.GetComponent<PathWalker>()!;
                // The same index pairing as in the small setup must hold within each group, since
                // each manager has its own paths.
                Assert.Same(m.waypointspath[i], walker.path);
                Assert.True(person.GetComponent<Rigidbody>() is { isKinematic: true }, "a person is a kinematic body");
                Assert.NotNull(walker.leftLeg); Assert.NotNull(walker.rightArm);
            }
        var leg = managers[0].pedestrians[0].GetComponent<PathWalker>()!.leftLeg!;
        var swings = new HashSet<float>();
        // Samples the leg every 6 frames, 0.1 s at the fixture's default frame time, for one
        // second. Rounding to two decimals keeps tiny jitter from counting as a swing, and at
        // least four different values are needed.
        for (int k = 0; k < 10; k++) { f.Host.RunFrames(6); swings.Add(MathF.Round(leg.localRotation.X, 2)); }
        Assert.True(swings.Count > 3, "the legs swing");
    }
}
