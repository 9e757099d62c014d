using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// Turns SIGTERM and SIGINT (a log-out, a service manager, Ctrl+C) into a normal quit, so the game's shutdown
/// still saves the preferences and closes the log instead of the process dying mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile Action? _onStop;
    private volatile bool _received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Received => _received;

    /// <summary>What a stop does; it runs on the signal's thread, so it should only raise a flag.</summary>
    public void OnStop(Action quit)
    {
        _onStop = quit;
        if (_received) quit();
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true; // the frame loop ends by itself and runs the shutdown
        _received = true;
        _onStop?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
