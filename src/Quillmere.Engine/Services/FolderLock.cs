using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Quillmere.Files;

namespace Quillmere.Engine;

/// <summary>
/// An advisory lock on a folder, held while one copy of the app reads, changes and replaces a file in it, so that
/// copies sharing the folder take turns. It is an flock on a lock file, which the system releases with the process,
/// so a copy killed holding it blocks no one. A lock file that is not a regular file is refused, never waited on.
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly SafeHandle? handle;

    private FolderLock(SafeHandle? handle, string? problem)
    {
        this.handle = handle;
        Problem = problem;
    }

    /// <summary>Whether the lock is held.</summary>
    public bool Held => handle is not null;

    /// <summary>
    /// Why the lock could not be taken (the folder or the lock file refused it), or null: held, or still held by
    /// another copy after two seconds.
    /// </summary>
    public string? Problem { get; }

    /// <summary>Takes the lock file <paramref name="name"/> in <paramref name="folder"/>, waiting up to two seconds for another holder.</summary>
    public static FolderLock Take(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            string? problem;
            try
            {
                Directory.CreateDirectory(folder);
                var file = Open(path);
                if (TryLock(file, path, out problem)) return new FolderLock(file, null);
                file.Dispose();
            }
            catch (IOException) when (!OperatingSystem.IsLinux() && File.Exists(path))
            {
                // Elsewhere the share-nothing open is the lock, and refused while another copy holds it.
                problem = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FolderLock(null, e.Message);
            }
            if (problem is not null || waited.Elapsed >= Patience) return new FolderLock(null, problem);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Says why a write of <paramref name="file"/> goes on without the lock: another copy kept it (a warning), or
    /// the folder refused a lock file (a diagnostic only: a folder that cannot be written says so when the file is).
    /// </summary>
    public void SayIfNotHeld(string file, EngineLog log)
    {
        if (Held) return;
        if (Problem is { } problem) log.Debug($"Writing {file} without the folder's lock: {problem}.");
        else log.Warning($"The folder of {file} stayed locked by another copy of the app; writing it without waiting.");
    }

    private static SafeFileHandle Open(string path) => OperatingSystem.IsLinux()
        ? RegularFile.OpenOrCreate(path)
        : File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    // False with a null problem while another copy holds the lock.
    private static bool TryLock(SafeHandle file, string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return true;
        const int Exclusively = 2, NoWait = 4, WouldBlock = 11;
        if (flock(file, Exclusively | NoWait) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno != WouldBlock) problem = $"'{path}' cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}";
        return false;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(SafeHandle fd, int operation);

    /// <inheritdoc />
    public void Dispose() => handle?.Dispose();
}
