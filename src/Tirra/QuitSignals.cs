using System.Runtime.InteropServices;

namespace Tirra;

/// <summary>
/// Turns the signals that ask a program to end (a terminal's interrupt, a logout's hang-up, a shutdown's terminate)
/// into the same quit as closing the window, which saves. A second signal, once a quit is under way, ends the
/// process at once, as the signal would by itself.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _quit;
    private int _received;

    private QuitSignals(Action quit) => _quit = quit;

    /// <summary>Calls <paramref name="quit"/> on the first such signal, from the thread the signal arrives on.</summary>
    public static QuitSignals Listen(Action quit)
    {
        var signals = new QuitSignals(quit);
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Received));
            }
            // A platform without the signal has nothing to handle.
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void Received(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        _quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
