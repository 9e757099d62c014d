using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// Follows each load as the player sees it: from the frame a loading screen (or a new scene) appears to the first
/// frame without one, the first frame of play. Tells how long that took and the longest frame on the way.
/// </summary>
internal sealed class LoadWatch
{
    private bool _loading;
    private long _startedAt;
    private double _worst;
    private int _frames;

    /// <summary>When the last load ended (its first frame of play was shown), as a <see cref="Stopwatch"/> timestamp; 0 before any.</summary>
    public long endedAt { get; private set; }

    /// <summary>
    /// Counts a shown frame that began at <paramref name="frameStart"/> and took <paramref name="ms"/>. Answers whether
    /// it belongs to a load (the first frame of play does) and, once a load ends, the line that describes it.
    /// </summary>
    public (bool load, string? ended) Frame(long frameStart, double ms, bool loadingNow, string? scene)
    {
        if (!_loading && !loadingNow) return (false, null);
        if (!_loading)
        {
            _loading = true;
            _startedAt = frameStart;
            _worst = 0;
            _frames = 0;
        }
        _worst = Math.Max(_worst, ms);
        _frames++;
        if (loadingNow) return (true, null);
        _loading = false;
        endedAt = Stopwatch.GetTimestamp();
        return (true, FormattableString.Invariant(
            $"Load of '{scene}' took {Stopwatch.GetElapsedTime(_startedAt, endedAt).TotalMilliseconds:F0} ms from its first frame to the first frame of play, {_frames} frames, worst frame {_worst:F0} ms, the first frame of play {ms:F0} ms."));
    }
}
