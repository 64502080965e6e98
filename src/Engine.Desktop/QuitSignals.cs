using System.Runtime.InteropServices;

namespace Korvath.Engine.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal (SIGHUP) ask the game to quit the way the window's close button does:
/// the window loop sees <see cref="Requested"/>, finishes the frame and runs the engine's quit sequence (focus
/// loss, pause, quit, save flush). The first signal is held back from the runtime's default termination; a second
/// one is not, so a game stuck in a frame can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new(3);
    private int _received;

    /// <summary>A quit signal arrived (read by the window loop; set from the runtime's signal thread).</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    /// <summary>Starts listening for the quit signals this platform delivers.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not delivered here: the window's close button still works.
            }
        }
        return signals;
    }

    /// <summary>Records a signal; true when the default termination is to be held back (only the first time).</summary>
    internal bool OnSignal() => Interlocked.Increment(ref _received) == 1;

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        if (OnSignal())
            context.Cancel = true;
    }
}
