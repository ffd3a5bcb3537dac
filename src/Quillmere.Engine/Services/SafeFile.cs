using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>Whole-file writes that a crash cannot leave half done, and moving an unreadable file out of the way.</summary>
public static class SafeFile
{
    private const string TemporarySuffix = ".tmp";

    // A write takes milliseconds; a temporary file this old was left by a crash, not by a write under way.
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Writes <paramref name="path"/> whole: into a temporary file of this write's own beside it (two copies of the
    /// app writing at once never share one), flushed to disk, renamed over the old one, then the folder synced, so a
    /// crash or a power cut leaves either the old or the new file. IO errors reach the caller as an
    /// <see cref="IOException"/> saying the cause alone ("No space left on device"; the temporary file is removed
    /// first). False when the folder could not be synced: the new file stands, but a power cut may undo it.
    /// </summary>
    public static bool Replace(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporarySuffix}";
        Directory.CreateDirectory(folder);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The temporary file's name tells a player nothing; the caller names the file.
            throw new IOException(Cause(e), e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        RemoveLeftovers(folder, Path.GetFileName(path));
        return FolderSync.Flush(folder);
    }

    /// <summary>
    /// Moves an unreadable file to "<paramref name="path"/>.unreadable-TIME" (to the millisecond, with "-2", "-3" …
    /// when that name is taken, so one aside copy never replaces another) and returns that path; IO errors reach the caller.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stem = $"{path}.unreadable-{DateTime.UtcNow.ToString("yyyyMMddTHHmmss.fff", CultureInfo.InvariantCulture)}";
        for (int k = 1; ; k++)
        {
            var aside = k == 1 ? stem : $"{stem}-{k}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Taken meanwhile by another copy of the app; try the next name.
            }
        }
    }

    // On Unix an IO error's HResult is the system's error number.
    private static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        IOException { HResult: > 0 and < 4096 } io => Marshal.GetPInvokeErrorMessage(io.HResult),
        _ => e.Message,
    };

    private static void RemoveLeftovers(string folder, string name)
    {
        foreach (var leftover in Directory.EnumerateFiles(folder, name + "*" + TemporarySuffix))
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(leftover) > LeftoverAge) TryDelete(leftover);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later write to remove.
        }
    }
}
