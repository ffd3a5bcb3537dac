using System.Runtime.InteropServices;
using System.Text;

namespace Quillmere.App;

/// <summary>
/// What the libraries below the app print on the process's standard error (OpenCV's assertions, FFmpeg's decoder and
/// writer lines: fifty of them for one damaged video) goes to the log at debug level instead of the console, beside
/// the one line of our own that says what happened. The process's descriptor 2 becomes a pipe that a thread of ours
/// reads; the app's own lines go to the standard error it was started with.
/// </summary>
internal static class LibraryOutput
{
    private const int KeptLines = 200, LongestLine = 2000;

    private static readonly Lock Gate = new();
    private static readonly Queue<string> Waiting = new();
    private static Action<string>? sink;
    private static int realError = -1;

    /// <summary>
    /// Where the lines go (the log of the running engine), or null: then they wait, the last few hundred, for the
    /// next sink.
    /// </summary>
    public static Action<string>? Sink
    {
        set
        {
            lock (Gate)
            {
                sink = value;
                while (sink is not null && Waiting.TryDequeue(out var line)) sink(line);
            }
        }
    }

    /// <summary>
    /// Takes descriptor 2 for the libraries' lines and returns a descriptor of the standard error the process was
    /// started with, for the app's own lines (2 itself when it could not be taken: the lines then stay on the console).
    /// </summary>
    public static int Capture()
    {
        if (!OperatingSystem.IsLinux() || realError >= 0) return realError >= 0 ? realError : 2;
        Span<int> ends = stackalloc int[2];
        int error = Posix.fcntl(2, Posix.DuplicateCloseOnExec, 3);
        if (error < 0) return 2;
        if (Posix.pipe2(ends, Posix.CloseOnExec) != 0 || Posix.dup2(ends[1], 2) < 0)
        {
            _ = Posix.close(error);
            return 2;
        }
        _ = Posix.close(ends[1]);
        realError = error;
        int readEnd = ends[0];
        new Thread(() => Read(readEnd)) { IsBackground = true, Name = "library output" }.Start();
        // A crash's own report is the runtime's line on descriptor 2: it must reach the console, not a log it may not live to write.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Posix.dup2(realError, 2);
        return realError;
    }

    private static void Read(int descriptor)
    {
        var buffer = new byte[8192];
        var line = new List<byte>();
        while (true)
        {
            nint got = Posix.read(descriptor, buffer, buffer.Length);
            if (got < 0 && Marshal.GetLastPInvokeError() == Posix.Interrupted) continue;
            if (got <= 0) return;
            foreach (byte b in buffer.AsSpan(0, (int)got))
            {
                if (b != (byte)'\n' && line.Count < LongestLine)
                {
                    if (b != (byte)'\r') line.Add(b);
                    continue;
                }
                if (b != (byte)'\n') continue;
                Hand(Encoding.UTF8.GetString(line.ToArray()).Trim());
                line.Clear();
            }
        }
    }

    private static void Hand(string line)
    {
        if (line.Length == 0) return;
        lock (Gate)
        {
            if (sink is not null)
            {
                sink(line);
                return;
            }
            if (Waiting.Count == KeptLines) Waiting.Dequeue();
            Waiting.Enqueue(line);
        }
    }
}
