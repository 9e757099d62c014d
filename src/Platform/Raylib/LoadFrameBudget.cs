using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// How much of a frame the work done ahead of play (meshes to upload, fonts to rasterise) may fill. Behind a loading
/// screen the frame may run to <see cref="LoadingFrameMs"/> in all, whatever else it did (a scene built in the same
/// frame leaves the rest to the next), so the screen keeps moving; in play a sliver, <see cref="PlayingMs"/>.
/// </summary>
internal sealed class LoadFrameBudget
{
    public const double LoadingFrameMs = 45, PlayingMs = 2;
    private long _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Called as each frame begins.</summary>
    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds left for work ahead now: what a loading frame has left of its length, or the playing sliver.</summary>
    public double Left(bool loading) =>
        loading ? Math.Max(0, LoadingFrameMs - Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds) : PlayingMs;

    /// <summary>The budget of a host's window, or one that never saw a frame begin (a renderer run outside a window host).</summary>
    public static LoadFrameBudget Of(Engine.GameHost host)
    {
        var budget = host.GetService<LoadFrameBudget>();
        if (budget == null) host.SetService(budget = new LoadFrameBudget());
        return budget;
    }
}
