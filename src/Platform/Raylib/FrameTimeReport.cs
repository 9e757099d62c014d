using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// The frames a benchmark run measures, each with its time, its allocation and how long after the last scene opened
/// play began (the end of the last load): reported over the whole run, over the first seconds of play and over the
/// steady state after them. Frames of a load (a loading screen shown or a scene opened, up to and with the first
/// frame of play) count in the whole run's times, never in its allocation, and stay out of the first seconds and the
/// steady state.
/// </summary>
internal sealed class FrameTimeReport
{
    public const double FirstSeconds = 10;
    /// <summary>A frame longer than this after play began is a hitch a player notices.</summary>
    public const double HitchMs = 50;

    private readonly record struct Frame(double ms, double sinceScene, long allocated, bool load, int collections);

    private readonly List<Frame> _frames;
    private long _triangles, _draws;
    private float _lowestScale = 1f;

    public FrameTimeReport(int capacity) => _frames = new List<Frame>(capacity);

    public int count => _frames.Count;

    public void Add(double ms, double secondsSincePlayBegan, long allocated, bool load, int collections, long triangles, long draws, float renderScale)
    {
        _frames.Add(new Frame(ms, secondsSincePlayBegan, allocated, load, collections));
        _lowestScale = Math.Min(_lowestScale, renderScale);
        _triangles += triangles;
        _draws += draws;
    }

    /// <summary>One line for the whole run (the "Frame time" line benchmarks read), then one each for the scene's first seconds and its steady state.</summary>
    public IEnumerable<string> Lines(string where, string? scene)
    {
        if (_frames.Count == 0) yield break;
        yield return FormattableString.Invariant(
            $"Frame time over {_frames.Count} frames at {where}: {Summary(_frames)}, {_triangles / _frames.Count} triangles, {_draws / _frames.Count} draws, 3D at {_lowestScale:P0} or more");
        // A load's frames are the level-load benchmark's figures; what a player then sees starts after them.
        var first = _frames.Where(f => !f.load && f.sinceScene < FirstSeconds).ToList();
        var steady = _frames.Where(f => !f.load && f.sinceScene >= FirstSeconds).ToList();
        if (scene == null || first.Count == 0 || steady.Count == 0) yield break;
        var loads = _frames.Where(f => f.load).Select(f => f.ms).DefaultIfEmpty().Max();
        yield return FormattableString.Invariant($"Frame time, first {FirstSeconds:F0} s of scene '{scene}' after its load (worst load frame {loads:F0} ms), {first.Count} frames: {Summary(first)}");
        yield return FormattableString.Invariant($"Frame time, steady after {FirstSeconds:F0} s, {steady.Count} frames: {Summary(steady)}");
    }

    private static string Summary(List<Frame> frames)
    {
        var ms = frames.Select(f => f.ms).Order().ToArray();
        double median = ms[ms.Length / 2], p99 = ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))], worst = ms[^1];
        var outsideLoads = frames.Where(f => !f.load).ToList();
        long bytes = outsideLoads.Count == 0 ? 0 : outsideLoads.Sum(f => f.allocated) / outsideLoads.Count;
        int collections = frames.Sum(f => f.collections);
        int hitches = outsideLoads.Count(f => f.ms > HitchMs);
        return FormattableString.Invariant(
            $"median {median:F2} ms ({1000 / median:F0} fps), 99th percentile {p99:F2} ms, worst {worst:F2} ms, {hitches} frames of play over {HitchMs:F0} ms, {bytes} bytes allocated per frame outside loads, {collections} collections");
    }

    /// <summary>Times and allocation of one frame, read before and after it.</summary>
    public struct Meter
    {
        private long _start, _allocated;
        private int _collections;

        /// <summary>When the frame began, as a <see cref="Stopwatch"/> timestamp.</summary>
        public readonly long startedAt => _start;

        public void Start()
        {
            _start = Stopwatch.GetTimestamp();
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _collections = GC.CollectionCount(0);
        }

        public readonly (double ms, long allocated, int collections) Stop() =>
            (Stopwatch.GetElapsedTime(_start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - _allocated, GC.CollectionCount(0) - _collections);
    }
}
