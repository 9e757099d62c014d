/*
 * Checks what the window really shows: sky, ground, panel, handedness, resolution and render
 * scale, mostly by sampling pixels from shots of the Showcase scene. Distance compares a pixel
 * with an expected colour, and LooksLikeGround tells earth and grass from sky where no exact
 * colour can be expected. The last two tests start the built game as a separate process instead,
 * and judge it by its exit code and the files it leaves.
 */
using System.Diagnostics;
using System.Numerics;
using Game.core;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using EColor = Platform.Engine.Color;

namespace Window.Tests;

public class RenderTests
{
    /// <summary>
    /// The sky is set from sceneLoaded, after the scene has been built. Subscribing after LoadScene
    /// is in time because the call only asks for the scene; the window builds it later, once a
    /// first frame has been shown.
    /// </summary>
    private static void Showcase(WindowHost host, SkyLook sky = SkyLook.Day)
    {
        GameScenes.Register(host);
        host.Scenes.LoadScene("Showcase");
        host.Scenes.sceneLoaded += (_, _) => RenderSettings.Of(host).sky = sky;
    }

    /// <summary>
    /// Straight-line distance between colours with channels scaled to 0..1, so the limits used
    /// below are fractions, not byte steps.
    /// </summary>
    private static float Distance(Raylib_cs.Color c, EColor e) =>
        Vector3.Distance(new Vector3(c.R, c.G, c.B) / 255f, new Vector3(e.r, e.g, e.b));

    /// <summary>
    /// Ground has less blue than green, or clearly less blue than red. A grass tone of 120, 130, 90
    /// passes on the first test; a sky of 120, 170, 220 fails both, as 220 is below neither 170 nor
    /// 96.
    /// </summary>
    private static bool LooksLikeGround(Raylib_cs.Color c) => c.B < c.G || c.B < c.R * 0.8f;

    [WindowFact]
    public void The_window_shows_its_first_frame_before_it_builds_the_first_scene()
    {
        bool shownBeforeBuild = false, built = false;
        using var shot = Screenshots.Take("first-frame", h =>
        {
            // Notes the host's flag at the moment of building; read after the run it would be true
            // in any case.
            h.Scenes.Register("First", _ => { built = true; shownBeforeBuild = h.firstFrameShown; });
            h.Scenes.LoadScene("First");
        }, seconds: 0.2);
        Assert.True(built);
        Assert.True(shownBeforeBuild, "the first scene was built before any frame was shown");
    }

    [WindowFact]
    public void The_showcase_shows_sky_above_lit_ground_below_and_its_panel_over_them_and_sounds_without_errors()
    {
        // A playing source must also have moved past 0.3 seconds, which shows that sound advances
        // and was not merely started.
        using var shot = Screenshots.Take("showcase-day", h => Showcase(h),
            check: h => Assert.Contains(Platform.Audio.AudioSources.Of(h).all, s => s.isPlaying && s.time > 0.3f));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var palette = SkyPalette.For(SkyLook.Day);
        for (int x = 100; x < 1280; x += 270)
        {
            // Five samples, at x 100, 370, 640, 910 and 1180, are held against the colour 40% of
            // the way from the horizon's to the top's.
            var sky = shot.Pixel(x, 8);
            Assert.True(Distance(sky, EColor.Lerp(palette.horizon, palette.top, 0.4f)) < 0.25f, $"sky at {x} is {sky}");
        }
        // Twelve points from x 50 to 1150 along the bottom; two may miss, as objects or the panel
        // can cover the ground there.
        int ground = Enumerable.Range(0, 12).Count(i => LooksLikeGround(shot.Pixel(50 + i * 100, 704)));
        Assert.True(ground >= 10, $"only {ground} of 12 samples along the bottom look like ground");
        // The caption panel sits in the bottom-left corner inside the safe margin.
        foreach (var (x, y) in new[] { (400, 600), (100, 678) })
            Assert.True(Distance(shot.Pixel(x, y), EColor.Hex("#1E2A38")) < 0.12f, $"panel at {x},{y} is {shot.Pixel(x, y)}");
        // A warning or an error anywhere in the run fails the test, even if the picture is right.
        Assert.DoesNotContain(shot.Logged, e => e.Level != LogLevel.Info);
        Assert.True(shot.Logged.Count(e => e.Message.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1);
    }

    public static TheoryData<SkyLook> Looks => new() { SkyLook.Day, SkyLook.Cloudy, SkyLook.Evening, SkyLook.Night, SkyLook.Snow };

    [WindowTheory, MemberData(nameof(Looks))]
    public void Each_sky_look_colours_the_top_of_the_view(SkyLook look)
    {
        using var shot = Screenshots.Take($"showcase-{look.ToString().ToLowerInvariant()}", h => Showcase(h, look));
        var top = shot.Pixel(640, 8);
        // Compares the pixel with the expected tone of each look in the enum and takes the
        // closest, so a look passes by being nearer than its rivals rather than by a fixed
        // tolerance.
        var nearest = Enum.GetValues<SkyLook>().MinBy(l => Distance(top, EColor.Lerp(SkyPalette.For(l).horizon, SkyPalette.For(l).top, 0.4f)));
        Assert.Equal(look, nearest);
    }

    /// <summary>Stars at night, the low evening sun and the day's clouds stand out from the sky's gradient above the hills.</summary>
    [WindowTheory]
    [InlineData(SkyLook.Night, 200)]
    [InlineData(SkyLook.Evening, 3000)]
    [InlineData(SkyLook.Day, 1500)]
    public void The_sky_shows_its_stars_sun_or_clouds_above_the_hills(SkyLook look, int atLeast)
    {
        using var shot = Screenshots.Take($"showcase-sky-{look.ToString().ToLowerInvariant()}", h => Showcase(h, look));
        static float Luminance(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
        int bright = 0;
        for (int y = 0; y < 110; y++)
        {
            // Each row is judged by itself because the gradient changes with height; one
            // brightness for the whole band would count its lighter rows as features.
            var row = Enumerable.Range(0, shot.Width).Select(x => Luminance(shot.Pixel(x, y))).ToArray();
            // Along one row the gradient is flat: its median is the bare sky's brightness.
            float sky = row.Order().ElementAt(row.Length / 2);
            // Features brighten the count only above the median, which stays on the bare sky as
            // long as they cover less than half the row. With a median of 0.30, a pixel must
            // exceed 0.42.
            bright += row.Count(l => l > sky + 0.12f);
        }
        // The least number differs by look: scattered stars light far fewer pixels than a sun or
        // clouds.
        Assert.True(bright >= atLeast, $"only {bright} pixels of the {look} sky stand out from its gradient");
    }

    [WindowFact]
    public void Plus_x_is_on_the_right_of_a_camera_looking_along_plus_z()
    {
        using var shot = Screenshots.Take("handedness", host =>
        {
            host.Scenes.Register("Axes", _ =>
            {
                new GameObject("cam").AddComponent<Camera>();
                // Each box has a colour of its own, so a mirrored view is caught: red and blue
                // would change places.
                MeshRenderer.Create("right", Primitives.Box(EColor.Hex("#D7263D"))).transform.position = new Vector3(3, 0, 10);
                MeshRenderer.Create("left", Primitives.Box(EColor.Hex("#1B6AC9"))).transform.position = new Vector3(-3, 0, 10);
                MeshRenderer.Create("up", Primitives.Box(EColor.Hex("#F2C230"))).transform.position = new Vector3(0, 3, 10);
            });
            host.Scenes.LoadScene("Axes");
        });
        var right = shot.Pixel(640 + 200, 360);
        var left = shot.Pixel(640 - 200, 360);
        // Pixel rows count downwards, so a box at positive y appears at a smaller row than the
        // centre.
        var up = shot.Pixel(640, 360 - 200);
        Assert.True(right.R > 120 && right.B < 100, $"right of centre is {right}");
        Assert.True(left.B > 120 && left.R < 100, $"left of centre is {left}");
        Assert.True(up.R > 120 && up.G > 100 && up.B < 100, $"above centre is {up}");
    }

    [WindowTheory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_resolution_request_resizes_the_view_without_stretching_it(int width, int height)
    {
        using var shot = Screenshots.Take($"showcase-{width}x{height}", h =>
        {
            Showcase(h);
            h.Screen.SetResolution(width, height, false);
        });
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.False(LooksLikeGround(shot.Pixel(width / 2, 6)));
        // Sampled at two thirds of the width to stay clear of the caption panel at the bottom
        // left; at 1024 by 768 this is the pixel at 682, 748.
        Assert.True(LooksLikeGround(shot.Pixel(width * 2 / 3, height - 20)));
    }

    [WindowFact]
    public void A_lower_render_scale_still_fills_the_window_under_a_sharp_panel()
    {
        using var shot = Screenshots.Take("showcase-render-scale", h =>
        {
            Showcase(h);
            // Scales the 3D view alone: the shot must keep its full size, and the panel must still
            // match its colour closely.
            h.Screen.renderScale = 0.5f;
        });
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.False(LooksLikeGround(shot.Pixel(1100, 8)));
        Assert.True(LooksLikeGround(shot.Pixel(1100, 704)));
        Assert.True(Distance(shot.Pixel(400, 600), EColor.Hex("#1E2A38")) < 0.12f);
    }

    [WindowFact]
    public void The_game_saves_a_screenshot_from_the_command_line_and_exits_cleanly()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");
        var png = Path.Combine(Screenshots.Folder, "command-line.png");
        var data = Path.Combine(Path.GetTempPath(), "hh-window-test-" + Guid.NewGuid().ToString("N"));
        // Removes a picture left by an earlier run, which would otherwise satisfy the check that
        // the file exists. Deleting a file that is not there does no harm.
        File.Delete(png);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data-dir", data, "--scene", "Showcase", "--quality", "0", "--screenshot", png, "--after", "0.3" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is read in the background while standard error is drained below; reading
        // one to its end before the other could block both processes on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(png), output.Result);
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_and_a_script_writes_every_screenshot_due_in_one_frame()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "HaulHarvest.dll");
        var data = Path.Combine(Path.GetTempPath(), "hh-window-test-" + Guid.NewGuid().ToString("N"));
        // The script is written into this folder before the game starts, so the folder cannot be
        // left for the game to create.
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "keys.txt");
        string a = Path.Combine(data, "a.png"), b = Path.Combine(data, "b.png");
        // Each line is a time and a command. Both screenshots fall due at 1.5, so a game that kept
        // a single pending path would lose one of them; quitting at 3 leaves time for the writing.
        File.WriteAllText(script, $"1 press F12\n1.5 screenshot {a}\n1.5 screenshot {b}\n3 quit\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { game, "--data-dir", data, "--scene", "Showcase", "--quality", "0", "--script", script }) psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(a) && File.Exists(b), output.Result);
        var saved = Directory.GetFiles(Path.Combine(data, "screenshots"), "haul-and-harvest-*.png");
        // Exactly one file is expected: F12 was pressed once, and the two scripted pictures go to
        // the data folder itself.
        Assert.Single(saved);
        // The log must name the saved file, so that a player can find the picture.
        Assert.Contains(Path.GetFileName(saved[0]), File.ReadAllText(Path.Combine(data, "game.log")));
        Directory.Delete(data, true);
    }
}
