using System.Numerics;
using Game.settings;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using EColor = Platform.Engine.Color;

namespace Window.Tests;

public class EdgeSmoothingTests
{
    /// <summary>
    /// A dark box turned on its side against the sky: long slanted edges and nothing that moves. Marked as a still
    /// backdrop it is a view that holds still, as the menus are; unmarked it stands for a view drawn anew each frame.
    /// </summary>
    private static void TiltedBox(WindowHost host, bool still = true)
    {
        host.Scenes.Register("Tilted Box", _ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var box = MeshRenderer.Create("box", Primitives.Box(EColor.Hex("#2B2B2E")));
            box.transform.position = new Vector3(0, 0, 10);
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f);
            box.transform.localScale = new Vector3(5, 5, 0.5f);
            box.backdrop = still;
        });
        host.Scenes.LoadScene("Tilted Box");
    }

    private static int Differing(Shot a, Shot b, int by, Func<int, int, bool>? where = null)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (where != null && !where(x, y)) continue;
                Raylib_cs.Color p = a.Pixel(x, y), q = b.Pixel(x, y);
                if (Math.Abs(p.R - q.R) > by || Math.Abs(p.G - q.G) > by || Math.Abs(p.B - q.B) > by) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_high_quality_smooths_the_views_edges_only_and_a_quality_chosen_while_playing_applies_at_once()
    {
        using var plain = Screenshots.Take("edges-medium", h => TiltedBox(h), quality: 1, seconds: 0.8);
        using var smooth = Screenshots.Take("edges-high", h =>
        {
            TiltedBox(h);
            // What the graphics tab does when the player picks High.
            var timeline = new GameObject("Timeline").AddComponent<Timeline>();
            Component.DontDestroyOnLoad(timeline.gameObject);
            timeline.At(0.3, () => QualitySetting.Choose(h, 2));
        }, quality: 1, seconds: 0.8, check: h => Assert.True(RenderStats.Of(h).edgesSmoothed, "the still view at high quality skipped the edge pass"));
        // A pixel is on an edge when it and a neighbour differ clearly in the unsmoothed view.
        bool OnEdge(int x, int y)
        {
            var c = plain.Pixel(x, y);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = Math.Clamp(x + dx, 0, plain.Width - 1), ny = Math.Clamp(y + dy, 0, plain.Height - 1);
                    var n = plain.Pixel(nx, ny);
                    if (Math.Abs(c.R - n.R) + Math.Abs(c.G - n.G) + Math.Abs(c.B - n.B) > 90) return true;
                }
            return false;
        }
        // Around the box, below the drifting clouds.
        static bool AroundTheBox(int x, int y) => x is >= 400 and < 880 && y is >= 230 and < 600;
        int smoothed = Differing(plain, smooth, 12, (x, y) => AroundTheBox(x, y) && OnEdge(x, y));
        int elsewhere = Differing(plain, smooth, 12, (x, y) => AroundTheBox(x, y) && !OnEdge(x, y));
        Assert.True(smoothed > 400, $"only {smoothed} edge pixels changed at high quality");
        Assert.True(elsewhere < smoothed / 10, $"{elsewhere} pixels away from the edges changed too (edges: {smoothed})");
    }

    [WindowFact]
    public void A_view_drawn_anew_each_frame_skips_the_edge_pass_at_high_quality()
    {
        bool smoothed = true;
        using var _ = Screenshots.Take("edges-high-moving", h => TiltedBox(h, still: false), quality: 2, seconds: 0.5,
            check: h => smoothed = RenderStats.Of(h).edgesSmoothed);
        Assert.False(smoothed, "a view that is not kept still went through the edge pass");
    }
}
