namespace Platform.Engine;

/// <summary>
/// Ends an unattended run whose frame has stopped finishing (a loop that never ends), so a run with a time limit
/// always ends. It only watches: it never touches the game, whose state a stuck frame may hold half-changed.
/// </summary>
public sealed class FrameWatchdog : IDisposable
{
    private readonly CancellationTokenSource _stop = new();

    /// <param name="frames">Reads the host's frame count; called from the watchdog's thread.</param>
    /// <param name="onStuck">Runs on the watchdog's thread once a frame has taken <paramref name="limit"/>.</param>
    public FrameWatchdog(Func<int> frames, TimeSpan limit, Action onStuck)
    {
        var thread = new Thread(() =>
        {
            int last = frames();
            var since = DateTime.UtcNow;
            while (!_stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(1)))
            {
                int now = frames();
                if (now != last) { last = now; since = DateTime.UtcNow; continue; }
                if (DateTime.UtcNow - since < limit) continue;
                onStuck();
                return;
            }
        }) { IsBackground = true, Name = "Frame watchdog" };
        thread.Start();
    }

    public void Dispose() => _stop.Cancel();
}
