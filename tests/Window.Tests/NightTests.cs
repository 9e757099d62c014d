using System.Diagnostics;

namespace Window.Tests;

public class NightTests
{
    private static float Luminance(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    [WindowFact]
    public void A_night_level_is_dark_under_its_sky_and_the_headlights_light_the_road_ahead()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");
        var png = Path.Combine(Screenshots.Folder, "night-level.png");
        var data = Path.Combine(Path.GetTempPath(), "hh-window-test-" + Guid.NewGuid().ToString("N"));
        File.Delete(png);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Off-road level 14 is pinned to the night sky; the automated driver confirms the objective and drives.
        foreach (var a in new[] { game, "--data-dir", data, "--dev", "--mode", "offroad", "--level", "14", "--autopilot", "--ads", "fill=0",
                     "--screenshot", png, "--after", "6" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(120_000));
            Assert.True(File.Exists(png), output.Result);
        }
        using var shot = new Shot(png, []);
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
        Directory.Delete(data, true);
    }
}
