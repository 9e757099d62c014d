using Game.core;
using Game.gameplay;

namespace Game.Tests.gameplay;

public class SlowFrameStartTests
{
    /// <summary>On a machine that draws a few frames a second the set-up waits pass in a frame or two, before the
    /// world has finished loading: the truck must still be set down on the world, not fall through it.</summary>
    [Fact]
    public void A_level_started_at_four_frames_a_second_sets_the_truck_on_its_world()
    {
        using var f = new GameFixture(frameTime: 0.25f);
        GameScenes.Register(f.Host);
        DevStart.Register(f.Host, GameMode.offroad, 1, 0, 0);
        f.Host.Scenes.LoadScene(DevStart.SceneName);
        Assert.True(f.Host.RunUntil(() => HVN_GameController.instance?.player != null, 30));
        f.Host.RunFor(3);
        var truck = HVN_GameController.instance!.player!.transform.position;
        Assert.InRange(truck.Y - LevelGround.HeightAt(f.Host, truck.X, truck.Z), -0.5f, 2.5f);
    }
}
