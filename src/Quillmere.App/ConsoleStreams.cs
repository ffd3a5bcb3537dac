using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillmere.App;

/// <summary>
/// The app's console: standard output and error that never end the run when a write fails (see
/// <see cref="StandardStream"/>), and the libraries' own lines kept off it (<see cref="LibraryOutput"/>). A stream
/// closed at the start is first held open on /dev/null, so that no file the app opens later takes its number and
/// receives what was meant for the console.
/// </summary>
public static class ConsoleStreams
{
    private static StandardStream? output, error;

    /// <summary>Why standard output took no more, or null while every write went through (or the streams were not taken).</summary>
    public static string? OutputFailure => output?.Failure;

    /// <summary>Why a console stream took no more, standard output first, or null.</summary>
    public static string? Failure => output?.Failure ?? error?.Failure;

    /// <summary>Takes over the console for the rest of the process; first thing in the program.</summary>
    public static void Take()
    {
        if (output is not null) return;
        const string WasClosed = "was closed when the app started";
        _ = Usable(0);
        output = new StandardStream(1, "standard output", Usable(1) ? null : WasClosed);
        bool errorUsable = Usable(2);
        error = new StandardStream(LibraryOutput.Capture(), "standard error", errorUsable ? null : WasClosed);
        Console.SetOut(output);
        Console.SetError(error);
    }

    // Whether the descriptor is a console stream the app was started with. A closed one is held open on /dev/null;
    // one the runtime has already taken for itself before the program began (its own pipe, whose other end it holds)
    // is left to the runtime.
    private static bool Usable(int descriptor)
    {
        if (!OperatingSystem.IsLinux()) return true;
        int flags = Posix.fcntl(descriptor, Posix.GetStatusFlags, 0);
        if (flags < 0)
        {
            if (Marshal.GetLastPInvokeError() != Posix.BadDescriptor) return true;
            int nothing = Posix.open("/dev/null", Posix.ReadWrite, 0);
            if (nothing >= 0 && nothing != descriptor)
            {
                _ = Posix.dup2(nothing, descriptor);
                _ = Posix.close(nothing);
            }
            return false;
        }
        if (descriptor == 0) return true;
        if ((flags & Posix.AccessModes) == Posix.ReadOnly) return false;
        return !HoldsOtherEnd(descriptor);
    }

    private static bool HoldsOtherEnd(int descriptor)
    {
        const string Fds = "/proc/self/fd";
        string? pipe = Target(Path.Combine(Fds, descriptor.ToString(CultureInfo.InvariantCulture)));
        if (pipe is null || !pipe.StartsWith("pipe:", StringComparison.Ordinal)) return false;
        foreach (var fd in Directory.EnumerateFiles(Fds))
        {
            if (Target(fd) != pipe || !int.TryParse(Path.GetFileName(fd), CultureInfo.InvariantCulture, out int other)) continue;
            int flags = Posix.fcntl(other, Posix.GetStatusFlags, 0);
            if (flags >= 0 && (flags & Posix.AccessModes) == Posix.ReadOnly) return true;
        }
        return false;
    }

    private static string? Target(string link)
    {
        try
        {
            return new FileInfo(link).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
