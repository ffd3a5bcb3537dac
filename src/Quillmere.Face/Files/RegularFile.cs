using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Face.Files;

/// <summary>
/// Reads only regular files of a bounded size. A named pipe in a data file's place would block the reader until
/// someone writes to it, and a device such as /dev/zero never ends, so the kind of file is asked of the open
/// file itself (opened without blocking) before a byte is read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole of <paramref name="path"/>; an <see cref="IOException"/> saying why when it is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength);
        using SafeFileHandle handle = OpenForReading(path);
        var (kind, size) = Describe(handle, path);
        if (Problem(path, kind, size, maxBytes) is { } problem)
            throw new IOException(problem);
        // What the file held when it was asked: a file that grows meanwhile is read only that far.
        var bytes = new byte[size];
        int read = 0;
        while (read < size)
        {
            int got = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (got == 0) return bytes[..read];
            read += got;
        }
        return bytes;
    }

    /// <summary>Why <paramref name="path"/> would not be read as a regular file of at most <paramref name="maxBytes"/>, or null when it would.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        try
        {
            using SafeFileHandle handle = OpenForReading(path);
            var (kind, size) = Describe(handle, path);
            return Problem(path, kind, size, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string? Problem(string path, FileKind kind, long size, long maxBytes) => kind switch
    {
        FileKind.Regular when size > maxBytes => TooLarge(path, size, maxBytes),
        FileKind.Regular => null,
        FileKind.Folder => $"'{path}' is a folder, not a file",
        FileKind.Pipe => $"'{path}' is a named pipe (FIFO), not a regular file",
        FileKind.Device => $"'{path}' is a device, not a regular file",
        _ => $"'{path}' is not a regular file",
    };

    private static string TooLarge(string path, long size, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"'{path}' holds {size:N0} bytes, more than the {maxBytes:N0} it may hold");

    private enum FileKind { Regular, Folder, Pipe, Device, Other }

    private static SafeFileHandle OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static (FileKind Kind, long Size) Describe(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return (FileKind.Regular, RandomAccess.GetLength(handle));
        // struct statx has the same layout on every Linux architecture: stx_mode at byte 28, stx_size at 40.
        const int EmptyPath = 0x1000, TypeAndSize = 0x1 | 0x200;
        var buffer = new byte[256];
        if (statx((int)handle.DangerousGetHandle(), "", EmptyPath, TypeAndSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"'{path}' cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        long size = BitConverter.ToInt64(buffer, 40);
        FileKind kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
        return (kind, size);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    // The span is pinned, not copied: statx writes straight into it.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, int mask, Span<byte> buffer);
}
