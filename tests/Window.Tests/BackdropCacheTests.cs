/*
 * Runs the game at its main menu in a window and checks that the menu's backdrop is reused from a
 * kept picture while the view holds still, then redrawn when the camera rises or the quality
 * changes. A Timeline steps through these cases inside the running window, and captured locals
 * carry what it saw out to the asserts, which run after Screenshots.Take returns. The still, moved
 * and directly drawn pictures are then compared pixel by pixel through Differ, so the flags in
 * RenderStats are backed by what the screen showed.
 */
using System.Numerics;
using Game;
using Game.settings;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;

namespace Window.Tests;

public class BackdropCacheTests
{
    [WindowFact]
    public void The_main_menus_backdrop_is_kept_while_nothing_moves_and_redrawn_when_the_camera_or_the_quality_changes()
    {
        var data = Directory.CreateTempSubdirectory("hh-backdrop").FullName;
        try
        {
            var options = GameOptions.Parse(["--offline", "--ads", "fill=0", "--scene", "MainMenu"], out _)!;
            string kept = Path.Combine(Screenshots.Folder, "backdrop-kept.png"), moved = Path.Combine(Screenshots.Folder, "backdrop-moved.png");
            // Bears the same name as the shot handed to Take; that returned shot is the one
            // compared below as the backdrop drawn directly.
            string direct = Path.Combine(Screenshots.Folder, "backdrop-drawn.png");
            bool stillKept = false, redrawnOnMove = false, drawnWithoutPicture = false, redrawnOnQuality = false;
            var backdrop = new List<MeshRenderer>();
            using var drawn = Screenshots.Take("backdrop-drawn", h =>
            {
                Game.services.ServiceSdks.Install(h, options.Services);
                Assert.True(Program.Start(h, options));
                var stats = RenderStats.Of(h);
                // Each step sees the figures of the frame drawn before it.
                int keptFrames = 0;
                // Asking changes the count: each call adds a kept frame or, after a redraw, starts
                // again from zero, so 29 kept frames followed by one redraw need 30 more. It must
                // be asked once a frame for the number to mean frames.
                bool KeptAWhile() => (keptFrames = stats.backdropKept && !stats.backdropRedrawn ? keptFrames + 1 : 0) >= 30;
                var timeline = new GameObject("Timeline").AddComponent<Timeline>();
                // The timeline has to outlive the scene changes on the way to the menu, or its
                // later steps would never run.
                Component.DontDestroyOnLoad(timeline.gameObject);
                timeline.When(KeptAWhile, () =>
                {
                    stillKept = true;
                    h.TakeScreenshot(kept);
                })
                .Next(() => RenderWorld.Of(h).MainCamera!.transform.position += new Vector3(0, 0.6f, 0))
                .Next(() =>
                {
                    // Read one step after the move, when the figures are those of the first frame
                    // drawn from the new camera position.
                    redrawnOnMove = stats.backdropRedrawn;
                    h.TakeScreenshot(moved);
                })
                // The same view drawn the ordinary way (in this frame, the one the screenshot shows), for comparison with the picture.
                .Next(() =>
                {
                    // AddRange runs the query at once, before the flags it filters on are cleared;
                    // the list then remembers which renderers to restore.
                    backdrop.AddRange(RenderWorld.Of(h).renderers.Where(r => r.backdrop));
                    foreach (var r in backdrop) r.backdrop = false;
                    h.TakeScreenshot(direct);
                })
                .Next(() =>
                {
                    drawnWithoutPicture = !stats.backdropKept;
                    // Without the flags back there would be no kept picture for the next step to
                    // wait for, and the quality change could not be tested.
                    foreach (var r in backdrop) r.backdrop = true;
                })
                .When(() => stats.backdropKept && !stats.backdropRedrawn, () => QualitySetting.Choose(h, 2))
                .Next(() => redrawnOnQuality = stats.backdropRedrawn)
                .Next(h.Application.Quit);
            }, seconds: 60, options: new HostOptions { DataDir = data, LogToConsole = false });

            Assert.True(stillKept, "the still menu never drew its backdrop from the kept picture for 30 frames running");
            Assert.True(redrawnOnMove, "the picture was not redrawn when the camera moved");
            Assert.True(drawnWithoutPicture, "the backdrop was still laid in after its renderers left it");
            Assert.True(redrawnOnQuality, "the picture was not redrawn when the quality changed");
            Assert.True(backdrop.Count > 10, $"only {backdrop.Count} renderers make up the menu's backdrop");
            using var before = new Shot(kept, new());
            using var after = new Shot(moved, new());
            // The truck, the yard and the hills between the menu's buttons and cards (clear of the pulsing notice at the right).
            int changed = 0, unlike = 0, area = 0;
            // The area is 400 rows of 530 pixels, 212,000 in all: more than 21,200 must change
            // with the camera, and fewer than 1,060 may differ between the kept and the direct
            // drawing.
            for (int y = 160; y < 560; y++)
                for (int x = 340; x < 870; x++)
                {
                    area++;
                    if (Differ(before.Pixel(x, y), after.Pixel(x, y), 30)) changed++;
                    // The notice and the clouds lie outside this area; the live rig's exhaust drifts between the two
                    // frames, further on a loaded machine. A stale or misplaced picture differs in thousands of pixels.
                    if (Differ(after.Pixel(x, y), drawn.Pixel(x, y), 20)) unlike++;
                }
            Assert.True(changed > area / 10, $"only {changed} of {area} pixels changed when the camera rose");
            Assert.True(unlike < area / 200, $"the kept picture differs from the backdrop drawn directly in {unlike} of {area} pixels");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// One channel beyond the tolerance is enough, and a difference of exactly that amount still
    /// counts as alike. The bytes are subtracted as ints, so a negative result does not wrap.
    /// </summary>
    private static bool Differ(Raylib_cs.Color a, Raylib_cs.Color b, int by) =>
        Math.Abs(a.R - b.R) > by || Math.Abs(a.G - b.G) > by || Math.Abs(a.B - b.B) > by;
}
