using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// Flushes a folder's own entries to disk: a file renamed into place is only there for good once its folder is
/// synced, or a power cut can bring back the old name.
/// </summary>
internal static class FolderSync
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
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
