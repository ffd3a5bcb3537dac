using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Files;

/// <summary>
/// Opens only regular files, and reads them only up to a size. A named pipe in a file's place would block the
/// opener until someone opens its other end, and a device such as /dev/zero never ends, so the kind of file is
/// asked of the open file itself (opened without blocking) before a byte is read or written. Every refusal is an
/// <see cref="IOException"/> whose message names the file and the cause; a missing file (or folder on its way) is a
/// <see cref="FileNotFoundException"/>.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole of <paramref name="path"/>, when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength);
        using SafeFileHandle handle = Open(path, ReadOnly);
        long size = Checked(path, Describe(handle, path), maxBytes);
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

    /// <summary>The whole of <paramref name="path"/> as UTF-8 text (a byte order mark is dropped), as <see cref="ReadAll"/> reads it.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        return Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes);
    }

    /// <summary>Why <paramref name="path"/> would not be read as a regular file of at most <paramref name="maxBytes"/>, or null when it would.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        try
        {
            using SafeFileHandle handle = Open(path, ReadOnly);
            Checked(path, Describe(handle, path), maxBytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// <paramref name="path"/> opened for appending (made when missing): every write lands at the end of the file as
    /// it is then, so several writers never overwrite each other's lines. Anything but a regular file is refused.
    /// </summary>
    public static FileStream OpenAppending(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // A pipe opened for writing without a reader fails rather than blocks, but with a cause that misleads:
        // its kind is asked first.
        RefuseOtherKinds(path);
        var handle = Open(path, WriteOnly | Create | Append);
        try
        {
            Checked(path, Describe(handle, path), long.MaxValue);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary><paramref name="path"/> opened for reading and writing (made when missing), refusing anything but a regular file.</summary>
    public static SafeFileHandle OpenOrCreate(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        RefuseOtherKinds(path);
        var handle = Open(path, ReadWrite | Create);
        try
        {
            Checked(path, Describe(handle, path), long.MaxValue);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Whether both paths exist and name one file (the same device and inode, through links of either kind), as
    /// a file being read and one about to be written must not.
    /// </summary>
    public static bool SameFile(string first, string second)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(first) && File.Exists(second) && Path.GetFullPath(first) == Path.GetFullPath(second);
        return Identity(first) is { } a && Identity(second) is { } b && a == b;
    }

    /// <summary>Why no file can be made in <paramref name="folder"/> (it is missing, no folder, or refuses writing), or null when one can.</summary>
    public static string? FolderProblem(string folder)
    {
        if (!Directory.Exists(folder)) return File.Exists(folder) ? $"'{folder}' is a file, not a folder" : $"the folder '{folder}' does not exist";
        const int Writable = 2, Searchable = 1;
        if (!OperatingSystem.IsLinux() || access(folder, Writable | Searchable) == 0) return null;
        return $"the folder '{folder}' takes no new file: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
    }

    private const int ReadOnly = 0, WriteOnly = 0x1, ReadWrite = 0x2, Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int CurrentFolder = -100, EmptyPath = 0x1000;
    private const int ModeTypeAndSize = 0x1 | 0x2 | 0x200, ModeAndInode = 0x1 | 0x2 | 0x100;
    private const int NoSuchFile = 2, NotAFolder = 20;

    private enum FileKind { Regular, Folder, Pipe, Device, Other }

    private readonly record struct Status(FileKind Kind, long Size, ulong Device, ulong Inode);

    private static long Checked(string path, Status status, long maxBytes) => status.Kind switch
    {
        FileKind.Regular when status.Size > maxBytes => throw new IOException(TooLarge(path, status.Size, maxBytes)),
        FileKind.Regular => status.Size,
        _ => throw new IOException(NotRegular(path, status.Kind)),
    };

    private static string NotRegular(string path, FileKind kind) => kind switch
    {
        FileKind.Folder => $"'{path}' is a folder, not a file",
        FileKind.Pipe => $"'{path}' is a named pipe (FIFO), not a regular file",
        FileKind.Device => $"'{path}' is a device, not a regular file",
        _ => $"'{path}' is not a regular file",
    };

    private static string TooLarge(string path, long size, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"'{path}' holds {size:N0} bytes, more than the {maxBytes:N0} it may hold");

    private static void RefuseOtherKinds(string path)
    {
        if (Stat(CurrentFolder, path, 0, ModeTypeAndSize) is { Kind: not FileKind.Regular } status)
            throw new IOException(NotRegular(path, status.Kind));
    }

    private static (ulong Device, ulong Inode)? Identity(string path) =>
        Stat(CurrentFolder, path, 0, ModeAndInode) is { } status ? (status.Device, status.Inode) : null;

    private static SafeFileHandle Open(string path, int flags)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        int fd = open(path, flags | NonBlocking | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        string message = $"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}";
        throw errno is NoSuchFile or NotAFolder ? new FileNotFoundException(message, path) : new IOException(message);
    }

    private static Status Describe(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return new Status(FileKind.Regular, RandomAccess.GetLength(handle), 0, 0);
        return Stat((int)handle.DangerousGetHandle(), "", EmptyPath, ModeTypeAndSize)
            ?? throw new IOException($"'{path}' cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    // statx: null when it failed (the errno is left for the caller). struct statx has the same layout on every Linux
    // architecture: stx_mode at byte 28, stx_ino at 32, stx_size at 40, stx_dev_major and stx_dev_minor at 136 and 140.
    private static Status? Stat(int folder, string path, int flags, int mask)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (statx(folder, path, flags, mask, buffer) != 0) return null;
        int mode = BitConverter.ToUInt16(buffer[28..]) & 0xF000;
        FileKind kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
        ulong device = ((ulong)BitConverter.ToUInt32(buffer[136..]) << 32) | BitConverter.ToUInt32(buffer[140..]);
        return new Status(kind, BitConverter.ToInt64(buffer[40..]), device, BitConverter.ToUInt64(buffer[32..]));
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);

    // The span is pinned, not copied: statx writes straight into it.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, int mask, Span<byte> buffer);
}
