/*
 * Checks what a player sees when the game cannot start because its data folder is taken. One test
 * claims a temporary folder, runs the game as a separate process on it, and judges that process by
 * its exit code, its error output and the screenshot it saves. The other opens the problem scene
 * inside the test process and presses its button through code.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using EColor = Platform.Engine.Color;

namespace Window.Tests;

public class StartProblemTests
{
    [WindowFact]
    public void A_second_copy_started_from_the_desktop_says_in_a_window_that_the_game_is_running()
    {
        var data = Directory.CreateTempSubdirectory("hh-second").FullName;
        var png = Path.Combine(Screenshots.Folder, "already-running.png");
        // A picture left by an earlier run would otherwise pass for this one's if the game saved
        // none.
        File.Delete(png);
        try
        {
            // Declared inside the try, so the claim is released before the finally block deletes
            // the folder.
            using var first = new DataFolderHolder(data);
            var (code, errors) = RunGame("--data-dir", data, "--screenshot", png, "--after", "0.5");
            Assert.Equal(2, code);
            Assert.Contains("in use by another copy", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            using var shot = new Shot(png, []);
            Assert.Equal((960, 540), (shot.Width, shot.Height));
            Assert.True(Distance(shot.Pixel(480, 160), EColor.Hex("#1E2A38")) < 0.12f, $"panel is {shot.Pixel(480, 160)}");
            Assert.True(Distance(shot.Pixel(410, 340), UiTheme.Default.primary) < 0.15f, $"OK button is {shot.Pixel(410, 340)}");
        }
        finally { Directory.Delete(data, true); }
    }

    [WindowFact]
    public void Its_button_closes_the_window()
    {
        bool closed = false;
        using var shot = Screenshots.Take("start-problem", h => Game.scenes.StartProblemScene.Open(h, "Heading", "What to do."), check: h =>
        {
            // Runs after the host's loop has ended but before the host is disposed, so the scene
            // can still be searched.
            var ok = h.Scenes.FindByName("OK")!.GetComponent<Button>()!;
            ok.onClick.Invoke();
            closed = h.Application.isQuitting;
        });
        Assert.True(closed);
    }

    /// <summary>Holds a data folder the way a running game does.</summary>
    private sealed class DataFolderHolder(string dir) : IDisposable
    {
        private readonly DataFolder _folder = DataFolder.Claim(dir, out _)!;
        public void Dispose() => _folder.Dispose();
    }

    private static (int code, string errors) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while errors are read; a full pipe that
        // nobody reads would block the game, and this method with it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        _ = output.Result;
        return (p.ExitCode, errors);
    }

    /// <summary>
    /// Straight-line distance between the colours with channels scaled to 0..1, alpha ignored. A
    /// limit of 0.12 allows about 30 of 255 levels on one channel.
    /// </summary>
    private static float Distance(Raylib_cs.Color c, EColor e) =>
        Vector3.Distance(new Vector3(c.R, c.G, c.B) / 255f, new Vector3(e.r, e.g, e.b));
}
