using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// Flushes a folder's own entries to disk: a file renamed into place is only there for good once its folder is
/// synced, or a power cut can bring back the old name.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>Syncs <paramref name="folder"/>; false when the system refused (the rename itself stands).</summary>
    internal static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        const int ReadOnly = 0, Directory = 0x10000, CloseOnExec = 0x80000;
        int fd = open(folder, ReadOnly | Directory | CloseOnExec);
        if (fd < 0) return false;
        try
        {
            return fsync(fd) == 0;
        }
        finally
        {
            _ = close(fd); // the verdict is fsync's
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
