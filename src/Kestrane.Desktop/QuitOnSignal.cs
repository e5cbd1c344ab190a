using System.Runtime.InteropServices;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Desktop;

/// <summary>
/// SIGTERM (a logout, a shutdown, <c>kill</c>) and SIGINT (Ctrl+C in the terminal) end the app the way its close
/// button does: the frame loop is asked to quit, and the main thread ends the frame under way, waits for a report
/// save under way, flushes the store and closes the window; the process then exits with the run's own code. A second
/// signal is not held back, so one more Ctrl+C ends an app whose quit hangs at once.
/// </summary>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly Runtime _runtime;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitOnSignal(Runtime runtime)
    {
        _runtime = runtime;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    // On a thread of the runtime's own, never the main thread.
    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"[App] {context.Signal} received: quitting.");
        _runtime.RequestQuit();
    }
}
