using Game.core;
using Platform.Engine;

namespace Window.Tests;

public class FarmingTests
{
    private static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [WindowFact]
    public void The_grinder_at_work_leaves_ploughed_ground_behind_it_and_the_field_bar_fills()
    {
        using var shot = Screenshots.Take("farming-grinder", host =>
        {
            GameManager.ResetProcessState();
            GameScenes.Register(host);
            // A test window may lose the focus to the display; the level must not pause for it here.
            host.Scenes.sceneLoaded += (scene, _) =>
            {
                foreach (var p in host.Scenes.FindObjectsOfType<global::Game.scenes.EscapePause>(true)) Component.Destroy(p);
            };
            host.Scenes.LoadScene(global::Game.scenes.FarmWorkScene.Prefix + "1");
        }, seconds: 14, options: new HostOptions { LogToConsole = false, DataDir = Directory.CreateTempSubdirectory("hh-farm-window").FullName });
        GameManager.ResetProcessState();
        // The field bar under the countdown: its green fill has begun.
        int green = 0;
        for (int y = shot.Height * 27 / 100; y < shot.Height * 31 / 100; y += 2)
            for (int x = shot.Width * 40 / 100; x < shot.Width * 60 / 100; x += 2)
                if (Near(shot.Pixel(x, y), 0x2E, 0xB8, 0x72, 40)) green++;
        Assert.True(green > 10, $"the field bar shows no progress ({green} green pixels)");
        // Behind the machine, the lower middle of the screen: the ploughed strip it leaves.
        int ploughed = 0;
        for (int y = shot.Height * 80 / 100; y < shot.Height * 98 / 100; y += 3)
            for (int x = shot.Width * 30 / 100; x < shot.Width * 70 / 100; x += 3)
            {
                var c = shot.Pixel(x, y);
                if (c.R > c.G && c.G > c.B && c.R - c.B > 40 && c.R < 170) ploughed++;
            }
        Assert.True(ploughed > 50, $"no ploughed ground behind the grinder ({ploughed})");
    }
}
