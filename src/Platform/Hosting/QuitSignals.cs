using System.Runtime.InteropServices;

namespace Arcstar.Platform.Hosting;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the run in order, as closing the window does: the host's loop stops after the
/// frame, the game saves what it must and the event logs are written. A second signal, for a run that does not
/// stop, ends the process at once as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly Engine _engine;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals(Engine engine)
    {
        _engine = engine;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    /// <summary>Routes the quit signals to <paramref name="engine"/> until disposed.</summary>
    public static QuitSignals Route(Engine engine) => new(engine);

    /// <summary>The first quit signal received, if any.</summary>
    public PosixSignal? Received => _received == 0 ? null : (PosixSignal)_received;

    /// <summary>The conventional exit code of a process ended by the signal received (128 + its number), or null.</summary>
    public int? ExitCode => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => null,
    };

    // Runs on a thread of the runtime's: it only asks the engine to quit.
    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
        _engine.Quit();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
    }
}
