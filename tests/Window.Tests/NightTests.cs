using Game.core;
using Platform.Engine;

namespace Window.Tests;

public class NightTests
{
    private static float Luminance(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    [WindowFact]
    public void A_night_level_is_dark_under_its_sky_and_the_headlights_light_the_road_ahead()
    {
        // Off-road level 14 is pinned to the night sky; the automated driver confirms the objective and drives.
        using var shot = Screenshots.Take("night-level", host => DrivenLevel.Open(host, GameMode.offroad, 14), seconds: 6,
            options: new HostOptions { LogToConsole = false, DataDir = Directory.CreateTempSubdirectory("hh-night").FullName });
        GameManager.ResetProcessState();
        // The sky band between the top banner and the horizon.
        float sky = 0;
        int n = 0;
        for (int y = shot.Height * 28 / 100; y < shot.Height * 36 / 100; y += 4)
            for (int x = shot.Width * 25 / 100; x < shot.Width * 75 / 100; x += 8) { sky += Luminance(shot.Pixel(x, y)); n++; }
        sky /= n;
        Assert.True(sky < 0.25f, $"the night sky is not dark (mean luminance {sky:0.00})");
        // The glow of the beams on the road ahead of the truck.
        float brightest = 0;
        for (int y = shot.Height * 40 / 100; y < shot.Height * 56 / 100; y += 2)
            for (int x = shot.Width * 40 / 100; x < shot.Width * 60 / 100; x += 2) brightest = MathF.Max(brightest, Luminance(shot.Pixel(x, y)));
        Assert.True(brightest > sky + 0.35f, $"no headlight glow ahead (brightest {brightest:0.00}, sky {sky:0.00})");
    }
}
