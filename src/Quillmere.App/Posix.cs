/*
 * Declares the libc calls and Linux constants with which ConsoleStreams and LibraryOutput inspect,
 * replace and read the process's standard streams; failures come back as negative results, with
 * errno kept for Marshal.GetLastPInvokeError.
 */
using System.Runtime.InteropServices;

namespace Quillmere.App;

/// <summary>The few system calls the app makes on its own standard streams.</summary>
internal static partial class Posix
{
    public const int GetStatusFlags = 3, DuplicateCloseOnExec = 1030;
    /// <summary>
    /// AccessModes is a mask: ReadOnly is 0, so test it as (flags &amp; AccessModes) == ReadOnly,
    /// never as a bit.
    /// </summary>
    public const int ReadOnly = 0, ReadWrite = 2, AccessModes = 3, CloseOnExec = 0x80000;
    public const int Interrupted = 4, BadDescriptor = 9, TryAgain = 11;

    [LibraryImport("libc", SetLastError = true)]
    public static partial int fcntl(int fd, int command, int argument);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int close(int fd);

    /// <summary>
    /// Needs room for two descriptors: ends[0] reads what ends[1] writes.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int pipe2(Span<int> ends, int flags);

    [LibraryImport("libc", SetLastError = true)]
    public static partial nint read(int fd, Span<byte> buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    public static partial nint write(int fd, ReadOnlySpan<byte> buffer, nint count);
}
