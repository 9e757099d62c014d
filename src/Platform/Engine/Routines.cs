/*
 * Drives iterator methods as routines that pause at a yield and continue in a later pass. Start
 * runs a routine up to its first wait at once and lists it only if it is still unfinished. Run and
 * RunAfterFixedStep then walk the list, ask IsReady whether each wait is over, and let Advance
 * step the iterator to its next wait, which SetWait records. Stopping a routine only marks it; the
 * pass drops marked ones after its loop, so a routine may stop others without shifting the list
 * being walked.
 */
using System.Collections;

namespace Platform.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    /// <summary>
    /// Measured on timeAsDouble or unscaledTimeAsDouble, whichever Wait selects; 0 and not read for
    /// other waits.
    /// </summary>
    internal double ResumeAt;
    internal int WaitFrame;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

/// <summary>Runs the routines of all components; each resumes on the main thread when its wait is over.</summary>
public sealed class Routines
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new();
    private bool _anyDone;

    internal Routines(GameHost host) => _host = host;

    /// <summary>
    /// Still counts stopped routines until the next pass removes them.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            _host.Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // Handed back as finished, so a routine that yields it goes on instead of waiting
            // forever.
            co.IsDone = true;
            return co;
        }
        Advance(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        _anyDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner && !co.IsDone) { co.IsDone = true; _anyDone = true; }
    }

    /// <summary>Resumes every routine whose wait is over; <paramref name="endOfFrame"/> selects the end-of-frame waiters.</summary>
    internal void Run(bool endOfFrame) => Resume(endOfFrame ? Phase.EndOfFrame : Phase.Frame);

    internal void RunAfterFixedStep() => Resume(Phase.Fixed);

    private enum Phase { Frame, Fixed, EndOfFrame }

    private void Resume(Phase phase)
    {
        int count = _running.Count; // routines started during this pass already ran their first step
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // An inactive owner ends its routines rather than pausing them: switching the object
            // on again does not resume them.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { Stop(co); continue; }
            if (IsReady(co, phase)) Advance(co);
        }
        if (_anyDone)
        {
            _running.RemoveAll(c => c.IsDone);
            _anyDone = false;
        }
    }

    private bool IsReady(Coroutine co, Phase phase)
    {
        var time = _host.Time;
        switch (co.Wait)
        {
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.Fixed;
            // The tolerance lets a clock at 0.99999995 meet a ResumeAt of 1.0 instead of costing
            // another frame.
            case WaitForSeconds: return phase == Phase.Frame && time.timeAsDouble >= co.ResumeAt - 1e-7;
            case WaitForSecondsRealtime: return phase == Phase.Frame && time.unscaledTimeAsDouble >= co.ResumeAt - 1e-7;
            case CustomYieldInstruction c: return phase == Phase.Frame && !c.keepWaiting;
            case AsyncOperation op: return phase == Phase.Frame && op.isDone;
            case Coroutine other: return phase == Phase.Frame && other.IsDone;
            // A plain yield made in frame 10 resumes in a Frame pass of frame 11 or later, not in
            // a later pass of frame 10.
            default: return phase == Phase.Frame && time.frameCount > co.WaitFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Error($"Exception in routine of {co.Owner}: {e}");
                // A throw in a nested iterator ends the whole routine; the outer iterators are not
                // resumed.
                Stop(co);
                return;
            }
            if (!moved)
            {
                // The outer iterator continues within this same call, so finishing a nested one
                // costs no frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var yielded = top.Current;
            // Must come before SetWait: a nested iterator starts at once and is not itself a wait.
            if (yielded is IEnumerator nested) { co.Stack.Push(nested); continue; }
            SetWait(co, yielded);
            return;
        }
    }

    private void SetWait(Coroutine co, object? wait)
    {
        co.Wait = wait;
        co.WaitFrame = _host.Time.frameCount;
        co.ResumeAt = wait switch
        {
            WaitForSeconds w => _host.Time.timeAsDouble + w.seconds,
            WaitForSecondsRealtime w => _host.Time.unscaledTimeAsDouble + w.seconds,
            _ => 0,
        };
    }
}
