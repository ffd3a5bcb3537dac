namespace Quillmere.Engine;

/// <summary>Whole-file writes that a crash cannot leave half done, and moving an unreadable file out of the way.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="path"/> whole: into a temporary file beside it, flushed to disk, then renamed over the
    /// old one, so a crash leaves either the old or the new file. IO errors reach the caller.
    /// </summary>
    public static void Replace(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file to "<paramref name="path"/>.unreadable-TIME" and returns that path; IO errors reach the caller.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmss}";
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
