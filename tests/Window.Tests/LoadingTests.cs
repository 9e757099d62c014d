/*
 * Checks that loading work is finished behind the loading screen, from three sides. GpuMeshCache
 * is driven by hand to show when it uploads, keeps and frees meshes; LoadWatch is fed made-up
 * frame times to show how it bounds and reports a load; and real levels are started to show that
 * their meshes and fonts are ready when play begins. In the last, a Timeline gathers counts inside
 * the window and the asserts read them after it closes.
 */
using System.Diagnostics;
using System.Numerics;
using Game;
using System.Globalization;
using Game.core;
using Game.farming;
using Game.gameplay;
using Platform.Engine;
using Platform.Raylib;
using Platform.Raylib.Ui;
using Platform.Rendering;

namespace Window.Tests;

public class LoadingTests
{
    /// <summary>
    /// Builds a new mesh on each call, so boxes of the same shape are still separate entries in the
    /// cache.
    /// </summary>
    private static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.white);
        return b.ToMesh(name);
    }

    [WindowFact]
    public void The_mesh_cache_uploads_renderers_meshes_ahead_a_few_a_frame_and_frees_only_what_no_renderer_holds()
    {
        using var host = new WindowHost(new HostOptions { LogToConsole = false }, 320, 240, false);
        // Declared after the host and so disposed before it, while the window its meshes were
        // uploaded to still exists.
        using var cache = new GpuMeshCache();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++) renderers.Add(MeshRenderer.Create("Held " + i, Box("held " + i)));
        var far = Box("far");
        // Gives the first renderer two meshes, to show that a call takes a renderer's near and far
        // meshes together.
        renderers[0].lodMesh = far;

        // No time to spare: one renderer's meshes a call, the next call going on where the last stopped.
        cache.UploadAhead(renderers, budgetMs: 0);
        Assert.True(cache.Holds(renderers[0].mesh!) && cache.Holds(far));
        Assert.False(cache.Holds(renderers[1].mesh!));
        cache.UploadAhead(renderers, budgetMs: 0);
        // Two more calls reach the second and third renderers, one each, as the first call took
        // the first.
        cache.UploadAhead(renderers, budgetMs: 0);
        Assert.All(renderers, r => Assert.True(cache.Holds(r.mesh!)));
        cache.UploadAhead(renderers, budgetMs: 0);
        // Three near meshes and one far one: the extra call above found nothing left to upload and
        // added no duplicates.
        Assert.Equal(4, cache.count);

        // A mesh drawn once that no renderer holds goes after a while unseen; what a renderer holds stays, seen or not.
        var loose = Box("loose");
        // Getting a mesh is what a draw does, so this puts it in the cache without any renderer
        // holding it.
        cache.Get(loose);
        var dropped = renderers[2];
        // The renderer object lives on, but out of the list passed to EndFrame its mesh counts as
        // unheld.
        renderers.Remove(dropped);
        // Calls the end of frame directly, so many unseen frames pass without drawing any.
        for (int frame = 0; frame < 2000; frame++) cache.EndFrame(renderers);
        Assert.False(cache.Holds(loose));
        Assert.False(cache.Holds(dropped.mesh!));
        Assert.True(cache.Holds(renderers[0].mesh!) && cache.Holds(renderers[1].mesh!) && cache.Holds(far));

        // A mesh whose data changed is stale until it is drawn again; uploading ahead leaves it to the draw.
        var changing = renderers[1].mesh!;
        // Setting the same arrays again is enough to make the uploaded copy stale; the contents
        // need not differ.
        changing.SetData(changing.vertices, changing.colors, changing.triangles);
        cache.UploadAhead(renderers, budgetMs: 10);
        Assert.False(cache.Holds(changing));
        // Getting the mesh uploads it afresh, after which the cache holds it again.
        Assert.NotEmpty(cache.Get(changing));
        Assert.True(cache.Holds(changing));
    }

    [Fact]
    public void A_load_runs_from_its_first_loading_frame_to_the_first_frame_of_play_with_its_worst_frame()
    {
        var watch = new LoadWatch();
        long t0 = Stopwatch.GetTimestamp();
        // A frame outside any load reports false and no message, and leaves endedAt at zero.
        Assert.Equal((false, null), watch.Frame(t0, 16, loadingNow: false, "Menu"));
        Assert.Equal(0, watch.endedAt);
        (double ms, bool loading)[] frames = [(20, true), (90, true), (40, true)];
        // While loading, each frame counts as part of the load, but the message waits for the end.
        foreach (var (ms, loading) in frames) Assert.Equal((true, null), watch.Frame(t0, ms, loading, "GamePlay"));
        // The first frame without a loading screen ends the load and is part of it.
        var (load, ended) = watch.Frame(t0, 30, loadingNow: false, "GamePlay");
        Assert.True(load);
        // The frames are 20, 90 and 40 ms with the loading screen and 30 ms without: four in all,
        // the worst 90. The total is matched as any number because it comes from the real clock,
        // not from these figures.
        Assert.Matches(@"^Load of 'GamePlay' took \d+ ms from its first frame to the first frame of play, 4 frames, worst frame 90 ms, the first frame of play 30 ms\.$", ended);
        Assert.True(watch.endedAt >= t0);
        // Once the load has ended, even a 120 ms frame is ordinary play and neither reopens the
        // load nor reports again.
        Assert.Equal((false, null), watch.Frame(t0, 120, loadingNow: false, "GamePlay"));
    }

    /// <summary>The panels a level opens in play: none may rasterise a font once its loading screen is gone.</summary>
    private static GameObject?[] Panels(GameMode mode) => mode == GameMode.farming
        ? FarmingGameController.instance is { } f ? [f.Hud, f.objectivePanel, f.PausePanel, f.LevelComplete, f.LevelFailedPanel] : []
        : HVN_GameController.instance?.Game_Elements is { } e ? [e.hud, e.startObjectiveScreen, e.PauseMenu, e.LevelCompletePanel, e.LevelFailed] : [];

    /// <summary>
    /// Null until the mode's controller and its rig exist, which lets the timeline below wait for a
    /// rig that comes late.
    /// </summary>
    private static GameObject? Rig(GameMode mode) => mode == GameMode.farming ? FarmingGameController.instance?.Player : HVN_GameController.instance?.player;

    // A truck level, the farm, and a town level whose rig comes out only after its intro.
    [WindowTheory]
    [InlineData("offroad", 1)]
    [InlineData("farming", 3)]
    [InlineData("city", 2)]
    public void A_level_loads_behind_its_loading_screen_with_its_meshes_on_the_gpu_and_its_screens_fonts_ready(string mode, int level)
    {
        var data = Directory.CreateTempSubdirectory("hh-loading").FullName;
        try
        {
            var options = GameOptions.Parse(["--offline", "--ads", "fill=0", "--dev", "--mode", mode, "--level", level.ToString(CultureInfo.InvariantCulture)], out _)!;
            var gameMode = options.DevMode;
            // The -1 values mark counts not yet taken, so a step that never ran cannot pass for a
            // count of zero.
            int missing = -1, held = 0, fontsAtPlay = -1, fontsAfterPanels = -1, rigMissing = -1;
            bool sawLoadingScreen = false;
            UiPainter? painter = null;
            using var shot = Screenshots.Take("level-loaded-" + mode, h =>
            {
                Game.services.ServiceSdks.Install(h, options.Services);
                Assert.True(Program.Start(h, options));
                painter = h.GetService<UiPainter>();
                var timeline = new GameObject("Timeline").AddComponent<Timeline>();
                Component.DontDestroyOnLoad(timeline.gameObject);
                // The start scene is left out by name, so that its own state is not mistaken for
                // the level's.
                timeline.When(() => h.Scenes.loadingScreenShown && h.Scenes.GetActiveScene().name != DevStart.SceneName, () =>
                    {
                        sawLoadingScreen = true;
                        // The rig that comes out later must find its meshes up already, before it is first drawn.
                        if (HVN_GameController.instance is { } gc)
                            gc.PlayerSpawned += truck => rigMissing = truck.GetComponentsInChildren<MeshRenderer>().Count(r => r.mesh != null && !h.meshes.Holds(r.mesh));
                    })
                    .When(() => !h.Scenes.loadingScreenShown && h.Scenes.GetActiveScene().name != DevStart.SceneName, () =>
                    {
                        var renderers = RenderWorld.Of(h).renderers.Where(r => r.mesh != null).ToList();
                        held = renderers.Count;
                        // A renderer counts once, whether its near mesh, its far mesh or both are
                        // absent; a renderer with no far mesh is judged by the near one alone.
                        missing = renderers.Count(r => !h.meshes.Holds(r.mesh!) || r.lodMesh != null && !h.meshes.Holds(r.lodMesh));
                        // Counted before the panels open below, as this is the figure their fonts
                        // are measured against.
                        fontsAtPlay = painter!.fonts.count;
                        foreach (var panel in Panels(gameMode)) panel?.SetActive(true);
                    })
                    .When(() => Rig(gameMode) != null, () => { })
                    .Next(() => { })
                    .Next(() =>
                    {
                        // The opened panels have had frames to be drawn in by now, so a font they
                        // still needed would have raised the count.
                        fontsAfterPanels = painter!.fonts.count;
                        h.TakeScreenshot(Path.Combine(Screenshots.Folder, "level-loaded-" + mode + ".png"));
                    })
                    .Next(h.Application.Quit);
            }, seconds: 60, options: new HostOptions { DataDir = data, LogToConsole = false });
            Assert.True(sawLoadingScreen);
            // Zero missing meshes would mean nothing in an empty scene, so the level must first
            // prove to be well filled.
            Assert.True(held > 100, $"only {held} renderers in the level");
            Assert.Equal(0, missing);
            Assert.True(fontsAtPlay > 0);
            Assert.Equal(fontsAtPlay, fontsAfterPanels);
            // Checked for the town alone, whose rig is spawned after the handler was attached;
            // there a rig that never came leaves -1 and fails.
            if (gameMode == GameMode.city) Assert.Equal(0, rigMissing);
        }
        finally { Directory.Delete(data, true); }
    }
}
