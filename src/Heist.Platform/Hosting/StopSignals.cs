using System.Runtime.InteropServices;

namespace Heist.Platform.Hosting;

/// <summary>
/// The system asking the game to stop (Ctrl+C in a terminal, a log-out or shut-down), heard while a run lasts: the
/// run is asked to end after its frame, as closing the window does, so saves are flushed and a recording is written
/// rather than the process cut short.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt, _terminate;

    public StopSignals(Action stop)
    {
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop();
        }
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
