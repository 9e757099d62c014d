using Platform.Engine;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Runs the game in a native window, one host frame per displayed frame.</summary>
public sealed class WindowHost : GameHost
{
    public WindowHost(HostOptions options, int width, int height, bool fullscreen) : base(options)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, "Haul & Harvest");
        if (fullscreen) RL.ToggleFullscreen();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Ui.UiOverlay.Attach(this);
    }

    /// <summary>Runs until the window closes, the game quits or <paramref name="exitAfter"/> seconds of game time pass.</summary>
    public void Run(double? exitAfter)
    {
        while (!RL.WindowShouldClose() && !Application.isQuitting && Time.timeAsDouble < (exitAfter ?? double.PositiveInfinity))
        {
            RL.SetTargetFPS(Application.targetFrameRate);
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(95, 168, 232, 255));
            Step(RL.GetFrameTime());
            RL.EndDrawing();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        RL.CloseWindow();
    }
}
