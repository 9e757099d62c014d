/*
 * Drives real trucks over the proving ground in a bare host with just that scene registered. One
 * test hands the truck to an autopilot and expects it to finish the course; the other holds it at
 * full power towards an edge and expects the barrier to stop it. Both run three frames after
 * loading before they ask VehicleSceneManager for the player's truck.
 */
using Game.scenes;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.Tests.SceneTests;

public sealed class ProvingGroundTests
{
    [Fact]
    public void The_autopilot_drives_a_truck_and_trailer_round_the_whole_course()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        host.Scenes.Register(ProvingGroundScene.Name, ProvingGroundScene.Build);
        host.Scenes.LoadScene(ProvingGroundScene.Name);
        host.RunFrames(3);
        var truck = VehicleSceneManager.For(host).activePlayerVehicle!;
        Assert.NotNull(truck.GetComponentInChildren<TrailerController>());
        var pilot = truck.gameObject.AddComponent<VehicleAutopilot>(a => { a.route.AddRange(ProvingGroundScene.Course); a.cruiseSpeedKmh = 35; });
        // RunUntil gives up after 240 seconds of game time, and the message then tells where the
        // truck got stuck.
        bool done = host.RunUntil(() => pilot.isFinished, 240);
        Assert.True(done, $"stopped at {truck.transform.position} on segment {pilot.segment}");
        Assert.True(truck.transform.position.Y > 5f, "did not climb the hill");
        Assert.Equal(0, host.Log.ErrorCount);
    }
}

public sealed class ProvingGroundEdgeTests
{
    // East, south and west: the north edge is up the hill.
    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void A_truck_driven_flat_out_at_the_edge_stops_at_the_barrier(float yaw)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        host.Scenes.Register(ProvingGroundScene.Name, ProvingGroundScene.Build);
        host.Scenes.LoadScene(ProvingGroundScene.Name);
        host.RunFrames(3);
        var truck = VehicleSceneManager.For(host).activePlayerVehicle!;
        var heading = Transform.Euler(0, yaw, 0);
        // The start lies 100 out from the centre in the direction the truck will face: a yaw of
        // 180 gives Z = -100, pointing outwards.
        var start = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, heading) * 100f;
        truck.transform.SetPositionAndRotation(start + new System.Numerics.Vector3(0, 4f, 0), heading);
        truck.ResetUpright();
        truck.input = new VehicleInput(1, 0, 0, false);
        host.RunFor(25);
        var p = truck.transform.position;
        // Getting past 140 proves that the truck reached the edge, so one that stalled on the way
        // does not count as stopped by the barrier. The next check then keeps it within 156 and
        // above -5, neither through the barrier nor fallen off.
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 140f, $"never reached the edge: at {p}");
        Assert.True(MathF.Abs(p.X) < 156f && MathF.Abs(p.Z) < 156f && p.Y > -5f, $"left the ground at {p}");
    }
}
