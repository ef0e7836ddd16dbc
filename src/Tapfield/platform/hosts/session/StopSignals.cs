using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (kill, Ctrl-C, logout) into a request that the frame loop sees
/// at its next frame, so the run ends the ordinary way: progress saved, files closed, window shut.
/// A second signal of the same kind while the first is being served is absorbed too: the game is
/// already on its way out. Before the run takes the signals (<see cref="Take"/>), they end the
/// process as usual. On Windows the same registrations are a console's Ctrl-C, Ctrl-Break, closing
/// and shutdown, and the system ends the process as soon as a close or shutdown handler returns:
/// that handler holds on until the run has ended the ordinary way. A window program's log-off or
/// shutdown comes as window messages instead (<see cref="WindowsSessionEnd"/>) and is served alike.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int signal;
    private readonly TaskCompletionSource over = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // Windows gives a closing console's handlers five seconds before it ends the process regardless.
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4.5);
    private volatile bool taken;
    private volatile bool quit;

    private StopSignals() { }

    /// <summary>A request that is never raised by the system; tests raise it by hand.</summary>
    public static StopSignals Manual() => new();

    /// <summary>Listens for the three signals (on Windows Ctrl-Break too) from now until disposed.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        (PosixSignal Kind, int Number)[] kinds = OperatingSystem.IsWindows()
            ? [(PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGQUIT, 3)]
            : [(PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1)];
        foreach (var (kind, number) in kinds)
        {
            stop.registrations.Add(PosixSignalRegistration.Create(kind, context =>
                context.Cancel = stop.Arrive(number, hold: OperatingSystem.IsWindows() && kind is PosixSignal.SIGHUP or PosixSignal.SIGTERM)));
        }
        if (OperatingSystem.IsWindows()) WindowsSessionEnd.Watch(stop);
        return stop;
    }

    /// <summary>
    /// Windows is ending the session (log-off, shutdown) and ends the process when this returns: served
    /// as SIGTERM, held until the run has ended the ordinary way.
    /// </summary>
    public void SessionEnding() => Arrive(15, hold: true);

    // True when the run serves the request; until then the process ends at once, the system's default,
    // even when it waits in open() or in the window's start.
    private bool Arrive(int number, bool hold)
    {
        bool served = taken;
        Request(number);
        if (served && hold) over.Task.Wait(WindowsGrace);
        return served;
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

    /// <summary>The run has ended (progress saved, files closed): a handler holding the process may let it go.</summary>
    public void Ended() => over.TrySetResult();

    public void Dispose()
    {
        Ended();
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
