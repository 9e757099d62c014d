using System.Collections.Concurrent;
using Platform.Engine;

namespace Platform.Sdk;

/// <summary>
/// Work posted from any thread and run on the main thread at the start of the next frame, before the components
/// update. SDK callbacks that arrive on a thread of their own come back through here.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private static readonly TimeSpan WorkerPatience = TimeSpan.FromSeconds(10);
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly List<(Task task, ManualResetEventSlim gate, double due)> _tracked = new();
    private double _now;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>
    /// On a virtual clock frames outrun the threads, so a tracked worker is waited for once its latency has passed:
    /// its answer then always lands on the same frame. Off for the window, whose frames follow the wall clock.
    /// </summary>
    public bool WaitForWorkers { get; set; }

    public void Post(Action work) => _work.Enqueue(work);

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread once <paramref name="latencySeconds"/> of the host's real time
    /// have passed (the stand-in's network latency), so its answer comes as late on a virtual clock as on the wall clock.
    /// </summary>
    public Task<T> RunOnWorker<T>(Func<Task<T>> work, float latencySeconds)
    {
        var gate = new ManualResetEventSlim(false);
        var task = Task.Run(async () =>
        {
            gate.Wait(WorkerPatience);
            return await work().ConfigureAwait(false);
        });
        lock (_tracked) _tracked.Add((task, gate, _now + latencySeconds));
        return task;
    }

    public void Run(GameHost host)
    {
        _now = host.Time.unscaledTimeAsDouble;
        ReleaseDueWorkers();
        // Only what was queued before this point; work posted by the work itself waits for the next frame.
        for (int n = _work.Count; n > 0 && _work.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { host.Log.Error($"Exception in a main-thread callback: {e}"); }
        }
    }

    private void ReleaseDueWorkers()
    {
        lock (_tracked)
        {
            for (int i = _tracked.Count - 1; i >= 0; i--)
            {
                var (task, gate, due) = _tracked[i];
                if (_now < due) continue;
                gate.Set();
                if (WaitForWorkers)
                {
                    try { task.Wait(WorkerPatience); }
                    catch (AggregateException) { }
                }
                _tracked.RemoveAt(i);
            }
        }
    }

    /// <summary>The host's queue, installed as a frame system on first use (call this on the main thread).</summary>
    public static MainThreadQueue Of(GameHost host)
    {
        var q = host.GetService<MainThreadQueue>();
        if (q == null)
        {
            host.SetService(q = new MainThreadQueue { WaitForWorkers = host is HeadlessHost });
            host.AddSystem(q);
        }
        return q;
    }
}
