/*
 * Runs work on one dedicated background thread through a blocking queue while the caller waits,
 * then rethrows any exception the work threw on the caller's thread.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Platform.Sdk;

/// <summary>A thread of an SDK's own that runs its callbacks one at a time; the caller waits for each to finish.</summary>
internal sealed class CallbackThread : IDisposable
{
    private readonly BlockingCollection<(Action work, ManualResetEventSlim done, Exception?[] failure)> _queue = new();
    private readonly Thread _thread;

    public CallbackThread(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>
    /// Must not be called from inside queued work: the thread would wait for itself forever.
    /// </summary>
    public void Run(Action work)
    {
        using var done = new ManualResetEventSlim(false);
        var failure = new Exception?[1];
        _queue.Add((work, done, failure));
        done.Wait();
        if (failure[0] is { } e) ExceptionDispatchInfo.Throw(e);
    }

    private void Loop()
    {
        foreach (var (work, done, failure) in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { failure[0] = e; }
            finally { done.Set(); }
        }
    }

    /// <summary>
    /// Work already queued still runs before the loop ends; a later Run throws
    /// InvalidOperationException from Add.
    /// </summary>
    public void Dispose() => _queue.CompleteAdding();
}
