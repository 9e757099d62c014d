using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// What a host has to draw: the enabled cameras, mesh renderers, lines, particle systems and lights register here
/// themselves, so a renderer walks short lists instead of the scene graph. One per host.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<Camera> cameras = new();
    public readonly List<MeshRenderer> renderers = new();
    public readonly List<LineRenderer> lines = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<Light> lights = new();

    public static RenderWorld Of(GameHost host)
    {
        var world = host.GetService<RenderWorld>();
        if (world == null) host.SetService(world = new RenderWorld());
        return world;
    }

    /// <summary>The enabled camera with the highest depth (the first registered wins a tie), or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.depth > best.depth) best = c;
            return best;
        }
    }

    internal static void Remove<T>(List<T> list, T item) where T : class
    {
        // From the end: a torn-down hierarchy removes its newest members first.
        int i = list.LastIndexOf(item);
        if (i >= 0) list.RemoveAt(i);
    }
}

/// <summary>What the last rendered frame cost; the benchmark reads it.</summary>
public sealed class RenderStats
{
    public int drawCalls;
    public int triangles;
    /// <summary>The frame laid in the kept picture of the still backdrop; and whether it had to redraw that picture first.</summary>
    public bool backdropKept, backdropRedrawn;
    /// <summary>The view went through the edge pass.</summary>
    public bool edgesSmoothed;

    public void Reset() { drawCalls = 0; triangles = 0; backdropKept = backdropRedrawn = edgesSmoothed = false; }

    public static RenderStats Of(GameHost host)
    {
        var s = host.GetService<RenderStats>();
        if (s == null) host.SetService(s = new RenderStats());
        return s;
    }
}
