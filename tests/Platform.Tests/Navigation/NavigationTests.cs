/*
 * Tests path finding on a walkable-cell grid and the component that moves objects along waypoints.
 * The grid tests need no engine: they fill a grid from a predicate over x and z, ask FindPath for
 * corners, and check the returned points. The follower test runs on the headless host, where
 * distance covered is speed times simulated time, and uses a collider as the obstacle.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Tests.Engine;

namespace Platform.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>A 40 m square with a wall across the middle, open only at its east end.</summary>
    private static NavigationGrid WalledYard() =>
        new NavigationGrid(40, 40, 1f, new Vector2(0, 0)).Fill((x, z) => !(z > 19 && z < 21 && x < 34));

    [Fact]
    public void A_path_goes_round_the_wall_through_its_gap_with_few_corners()
    {
        var grid = WalledYard();
        var corners = new List<Vector3>();
        // The path keeps the exact start and end points instead of snapping them to cells. The low
        // corner count shows that the steps between cells were merged into straight legs, and each
        // leg is then checked against the grid.
        Assert.True(grid.FindPath(new Vector3(5, 0, 5), new Vector3(5, 0, 35), corners));
        Assert.Equal(new Vector3(5, 0, 5), corners[0]);
        Assert.Equal(new Vector3(5, 0, 35), corners[^1]);
        Assert.InRange(corners.Count, 3, 5);
        Assert.Contains(corners, c => c.X >= 33.5f);                 // through the gap
        for (int i = 0; i + 1 < corners.Count; i++) Assert.True(grid.LineWalkable(corners[i], corners[i + 1]));
    }

    [Fact]
    public void No_path_into_a_closed_area_or_off_the_walkable_cells()
    {
        // The blocked strip spans the full width, so the two halves are not connected. The second
        // query ends inside the strip itself, at z = 10.5, and must fail too.
        var grid = new NavigationGrid(20, 20, 1f, Vector2.Zero).Fill((x, z) => z < 10 || z > 11);
        var corners = new List<Vector3>();
        Assert.False(grid.FindPath(new Vector3(2, 0, 2), new Vector3(2, 0, 18), corners));
        Assert.False(grid.FindPath(new Vector3(2, 0, 2), new Vector3(2, 0, 10.5f), corners));
        Assert.True(grid.FindPath(new Vector3(2, 0, 2), new Vector3(18, 0, 8), corners));
        Assert.Equal(2, corners.Count);    // open ground: a straight line
    }

    [Fact]
    public void Followers_walk_the_loop_from_their_start_and_stop_behind_an_obstacle()
    {
        using var f = new EngineFixture();
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 0) };
        // startIndex 2 places the walker at (20, 0, 20). At 2 m/s, 10 s is one 20 m side, to
        // square[3], and 30 s more is three sides, back to square[2].
        var walker = f.Object("walker").AddComponent<WaypointFollower>(w => { w.points.AddRange(square); w.speed = 2f; w.startIndex = 2; });
        f.Host.RunFrames(1);
        Assert.True(Vector3.Distance(square[2], walker.transform.position) < 0.1f);
        f.Host.RunFor(10);                                          // 20 m: one side of the square
        Assert.True(Vector3.Distance(walker.transform.position, square[3]) < 0.6f);
        f.Host.RunFor(30);                                          // 60 m more: round the corner past the start
        Assert.True(Vector3.Distance(walker.transform.position, square[2]) < 0.6f);

        // The box is 2 m deep around z = 12, so its near face is at z = 11 and the car has to stop
        // short of it.
        var wall = f.Object("parked truck");
        wall.transform.position = new Vector3(0, 1, 12);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(3, 2, 2));
        var car = f.Object("car").AddComponent<WaypointFollower>(w => { w.points.AddRange(square); w.speed = 8f; w.lookAhead = 10f; w.loop = false; });
        f.Host.RunFor(8);
        Assert.True(car.isBlocked);
        Assert.InRange(car.transform.position.Z, 6f, 10.5f);
        // Deactivating the wall must clear the block. Three seconds at 8 m/s is up to 24 m, enough
        // to reach the side at z = 20, where z stays above 15.
        wall.SetActive(false);
        f.Host.RunFor(3);
        Assert.True(car.transform.position.Z > 15f);
    }
}
