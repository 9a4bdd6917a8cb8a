using System.Runtime.InteropServices;

namespace Heist.Platform.Hosting;

/// <summary>
/// The system asking the game to stop (Ctrl+C in a terminal, a log-out or shut-down): heard for the whole run, it
/// ends the frame loop after its frame as closing the window does, so saves are flushed and a recording is
/// written rather than the process cut short.
/// </summary>
internal static class StopSignals
{
    private static volatile bool _asked;

    /// <summary>Whether a stop has been asked for since <see cref="Listen"/>.</summary>
    public static bool Asked => _asked;

    /// <summary>Listens for the stop signals until disposed (the game's run, from start to end).</summary>
    public static IDisposable Listen()
    {
        _asked = false;
        return new Listening(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));
    }

    private static void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        _asked = true;
    }

    private sealed class Listening(params IDisposable[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
