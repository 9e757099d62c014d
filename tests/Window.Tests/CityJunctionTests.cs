using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.Raylib;

namespace Window.Tests;

public class CityJunctionTests
{
    /// <summary>The red lamp of a signal head, as the town tints it.</summary>
    private static bool IsRedLamp(Raylib_cs.Color c) => c.R > 200 && c.G < 110 && c.B < 100;

    [WindowFact]
    public void The_rig_waits_at_a_red_light_with_the_junction_signals_lit()
    {
        // City level 6: the automated driver meets red at the first signalled junction; the picture is taken once it stands there.
        var path = Path.Combine(Screenshots.Folder, "city-junction.png");
        bool waited = false;
        using var shot = Screenshots.Take("city-junction", host => DrivenLevel.Open(host, GameMode.city, 6, () =>
        {
            float still = 0;
            new GameObject(host, "Watch").AddComponent<Timeline>().When(() =>
            {
                var rules = HVN_GameController.instance?.playerVehicleController?.GetComponent<CityDrivingRules>();
                bool waiting = rules is { holding: "signal", allowedKmh: < 0.5f } && MathF.Abs(rules.GetComponent<Platform.Vehicles.VehicleController>()!.forwardSpeed) < 0.1f;
                still = waiting ? still + host.Time.deltaTime : 0;
                return still > 1.5f;
            }, () => { waited = true; ((WindowHost)host).TakeScreenshot(path); }).Next(() => { }).Next(() => host.Application.Quit());
        }), seconds: 150, options: new HostOptions { LogToConsole = false, DataDir = Directory.CreateTempSubdirectory("hh-junction").FullName });
        GameManager.ResetProcessState();
        Assert.True(waited, "the rig never stood at a red light");

        // Above the cab (which is red too): the heads on their masts and poles over the junction.
        int red = 0;
        for (int y = 0; y < shot.Height * 40 / 100; y++)
            for (int x = 0; x < shot.Width; x++)
                if (IsRedLamp(shot.Pixel(x, y))) red++;
        Assert.True(red > 4, $"no red lamp lit ahead of the waiting rig ({red} pixels)");
    }
}
