using System.Runtime.InteropServices;

namespace Salvo;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP ask the run to stop: the frame under way finishes, the report is written and the
/// recording and WAV file are closed whole, then the game exits with 128 + the signal's number (130, 143, 129).
/// A second signal ends the process at once, as if the game had not caught the first.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>True once a signal asked the run to stop.</summary>
    public bool Requested => received != 0;

    /// <summary>The exit code that tells which signal stopped the run, or null when none did.</summary>
    public int? ExitCode => received != 0 ? 128 + received : null;

    private void OnSignal(PosixSignalContext context)
    {
        // Left to the default the second time: the process ends there and then.
        if (received != 0) return;
        received = context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
