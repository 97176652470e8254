using System.Runtime.InteropServices;

namespace Tinker;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM, SIGINT, SIGHUP) into a clean quit: the first one asks
/// the host to quit at the end of the frame, which saves the store; a second one, for a program that did not
/// get there, saves the store at once and lets the signal end the process.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> registrations = new();
    int received;
    int signal;

    QuitSignals() { }

    /// <summary>The signal that asked for the quit, once one has; read on the main thread.</summary>
    public PosixSignal? Received => Volatile.Read(ref received) > 0 ? (PosixSignal)Volatile.Read(ref signal) : null;

    /// <summary>Starts listening; null where the system has no such signals.</summary>
    public static QuitSignals? Listen()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return null;
        var signals = new QuitSignals();
        foreach (var signal in Handled) signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        return signals;
    }

    void OnSignal(PosixSignalContext context)
    {
        Interlocked.CompareExchange(ref signal, (int)context.Signal, 0);
        if (Interlocked.Increment(ref received) == 1)
        {
            context.Cancel = true;
            return;
        }
        // Asked twice: the main thread is stuck somewhere. Keep the progress, then let the signal end us.
        KeyValueStore.Save();
    }

    /// <summary>On the main thread, once a frame: a received signal becomes a quit request.</summary>
    public void Poll()
    {
        if (Received is not { } signal || Application.QuitRequested) return;
        Log.Info($"Quit asked for by {signal}; saving and closing.");
        Application.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
