using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (kill, Ctrl-C, logout) into a request that the frame loop sees
/// at its next frame, so the run ends the ordinary way: progress saved, files closed, window shut.
/// A second signal of the same kind while the first is being served is absorbed too: the game is
/// already on its way out. Before the run takes the signals (<see cref="Take"/>), they end the process
/// as usual.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int signal;
    private volatile bool taken;
    private volatile bool quit;

    private StopSignals() { }

    /// <summary>A request that is never raised by the system; tests raise it by hand.</summary>
    public static StopSignals Manual() => new();

    /// <summary>Listens for the three signals from now until disposed.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (kind, number) in (ReadOnlySpan<(PosixSignal, int)>)[(PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1)])
        {
            stop.registrations.Add(PosixSignalRegistration.Create(kind, context =>
            {
                // Until the run has files of its own to close, the signal does what it always does: the
                // process ends at once, even when it waits in open() or in the window's start.
                context.Cancel = stop.taken;
                stop.Request(number);
            }));
        }
        return stop;
    }

    /// <summary>From now on a signal is a request the frame loop serves (the run is about to open its data files).</summary>
    public void Take() => taken = true;

    public bool Requested => signal != 0 || quit;

    /// <summary>The player chose to quit (the pause menu): the run ends as a closed window does, with exit code 0.</summary>
    public bool QuitChosen => quit;

    public void Quit() => quit = true;

    /// <summary>The number of the first signal received, 0 when none came.</summary>
    public int Signal => signal;

    /// <summary>The conventional exit code of a run ended by a signal: 128 plus its number.</summary>
    public int ExitCode => signal == 0 ? 0 : 128 + signal;

    public void Request(int number) => Interlocked.CompareExchange(ref signal, number, 0);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
