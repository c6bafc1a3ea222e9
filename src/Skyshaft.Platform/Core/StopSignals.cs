using System.Runtime.InteropServices;

namespace Skyshaft.Platform;

/// <summary>
/// The one owner of the signals that ask the program to end: a logout's SIGTERM, Ctrl+C's SIGINT,
/// a closed terminal's SIGHUP, SIGQUIT. While a frame loop listens (<see cref="Listen"/>), the
/// first of them only asks it to stop, so the program ends as the window's close button ends it:
/// queued writes reach the disk and the window's size and place are kept. With no loop listening,
/// or at a second signal (a loop that does not stop), the clean-ups handed to <see cref="AtKill"/>
/// run (scratch folders go) and the program ends as the signal says.
/// </summary>
public sealed class StopSignals
{
    /// <summary>This process's signals.</summary>
    public static StopSignals Process { get; } = new(registerWithSystem: true);

    private static readonly PosixSignal[] Ending = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    private readonly object gate = new();
    private readonly List<Action> cleanUps = [];
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly bool registerWithSystem;
    private int listeners;
    private bool requested;

    /// <summary>Signals of a loop's own, heard of only through <see cref="Request"/> (a test's, an embedding host's).</summary>
    public StopSignals()
        : this(registerWithSystem: false)
    {
    }

    private StopSignals(bool registerWithSystem) => this.registerWithSystem = registerWithSystem;

    /// <summary>Asks as an ending signal asks: true when a loop listened and will stop, else the clean-ups ran.</summary>
    public bool Request() => Raise();

    /// <summary>A signal asked the listening loop to stop.</summary>
    public bool StopRequested
    {
        get
        {
            lock (gate) return requested;
        }
    }

    /// <summary>A frame loop takes the first ending signal as a request to stop, until the result is disposed.</summary>
    public IDisposable Listen()
    {
        lock (gate)
        {
            Register();
            listeners++;
            requested = false;
        }
        return new Undo(() =>
        {
            lock (gate) listeners--;
        });
    }

    /// <summary>Runs <paramref name="cleanUp"/> when an ending signal ends the program, until the result is disposed.</summary>
    public IDisposable AtKill(Action cleanUp)
    {
        lock (gate)
        {
            Register();
            cleanUps.Add(cleanUp);
        }
        return new Undo(() =>
        {
            lock (gate) cleanUps.Remove(cleanUp);
        });
    }

    /// <summary>An ending signal came; true when it only asked the listening loop to stop (the program goes on).</summary>
    internal bool Raise(bool cancellable = true)
    {
        Action[] toRun;
        lock (gate)
        {
            if (cancellable && listeners > 0 && !requested)
            {
                requested = true;
                return true;
            }
            toRun = [.. cleanUps];
        }
        foreach (var cleanUp in toRun) cleanUp();
        return false;
    }

    private void Register()
    {
        if (!registerWithSystem || registrations.Count > 0) return;
        foreach (var signal in Ending)
        {
            // Windows ends the program after a logoff or a closed console whatever the handler says.
            var cancellable = !OperatingSystem.IsWindows() || signal is PosixSignal.SIGINT or PosixSignal.SIGQUIT;
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = Raise(cancellable)));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; ProcessExit still covers a plain exit.
            }
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? pending = undo;

        public void Dispose() => Interlocked.Exchange(ref pending, null)?.Invoke();
    }
}
