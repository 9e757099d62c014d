using Game.core;
using Platform.Engine;

namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"HaulHarvest: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        var hostOptions = new HostOptions { DataDir = options.DataDir ?? Application.DefaultDataDir() };
        return options.Headless ? RunHeadless(options, hostOptions) : RunWindow(options, hostOptions);
    }

    private static int RunHeadless(GameOptions options, HostOptions hostOptions)
    {
        using var host = new HeadlessHost(hostOptions);
        Game.services.ServiceSdks.Install(host, options.Services with { AutoCloseAfter = 1f });
        GameScenes.Register(host);
        GameScenes.Boot(host);
        double limit = options.ExitAfter ?? double.PositiveInfinity;
        while (!host.Application.isQuitting && host.Time.timeAsDouble < limit) host.Step(host.FrameTime);
        host.Log.Info($"Headless run ended after {host.Time.timeAsDouble:F1} s of game time.");
        return host.Log.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(GameOptions options, HostOptions hostOptions)
    {
        using var host = new Platform.Raylib.WindowHost(hostOptions, options.WindowWidth, options.WindowHeight, options.Fullscreen);
        Game.services.ServiceSdks.Install(host, options.Services);
        GameScenes.Register(host);
        GameScenes.Boot(host);
        host.Run(options.ExitAfter);
        return host.Log.ErrorCount == 0 ? 0 : 1;
    }
}
