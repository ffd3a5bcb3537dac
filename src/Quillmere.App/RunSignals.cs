using System.Runtime.InteropServices;

namespace Quillmere.App;

/// <summary>
/// The signals that end a run: an interrupt (SIGINT, Ctrl+C), a termination request (SIGTERM) and a hang-up (SIGHUP:
/// the terminal was closed). Taken first thing, so that whenever one comes the run ends after the frame under way,
/// closing what it holds (a recording) and, headless, printing its summary line; the exit code is then 128 plus the
/// signal's number, as shells report a run the signal ended. A second signal ends the process at once.
/// </summary>
public static class RunSignals
{
    private static readonly CancellationTokenSource Stopping = new();
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static int received;

    /// <summary>Cancelled when one of the signals came.</summary>
    public static CancellationToken Stop => Stopping.Token;

    /// <summary>128 plus the number of the signal that came (130, 143 or 129), or null while none did.</summary>
    public static int? ExitCode => Volatile.Read(ref received) is > 0 and var number ? 128 + number : null;

    /// <summary>Takes the three signals for the rest of the process.</summary>
    public static void Take()
    {
        if (Registrations.Count > 0) return;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
            Registrations.Add(PosixSignalRegistration.Create(signal, context => Received(context, number)));
    }

    // Runs on a thread of its own; the frame loop sees the token after its current frame.
    private static void Received(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return;
        context.Cancel = true;
        Stopping.Cancel();
    }
}
