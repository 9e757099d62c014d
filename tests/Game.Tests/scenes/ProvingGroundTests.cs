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
        bool done = host.RunUntil(() => pilot.isFinished, 240);
        Assert.True(done, $"stopped at {truck.transform.position} on segment {pilot.segment}");
        Assert.True(truck.transform.position.Y > 5f, "did not climb the hill");
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
