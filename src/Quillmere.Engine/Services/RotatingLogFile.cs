using Quillmere.Files;

namespace Quillmere.Engine;

/// <summary>
/// A log file that never grows past a size: once a line takes it over the limit (at start or during a session)
/// it becomes ".1", the older generations move up one (".1" to ".2" …), the oldest beyond
/// <see cref="Generations"/> is dropped, and a new file is begun.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    /// <summary>How many older files are kept beside the current one.</summary>
    internal const int Generations = 3;

    private readonly string path;
    private readonly long maxBytes;
    private FileStream stream;
    private StreamWriter writer;
    private bool canRotate = true;

    /// <summary>Opens <paramref name="path"/> for appending, rotating it first when it is already over <paramref name="maxBytes"/>.</summary>
    internal RotatingLogFile(string path, long maxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path) && new FileInfo(path).Length > maxBytes) Shift();
        (stream, writer) = Open(path);
    }

    /// <summary>Appends one line, then rotates if the file is over the limit.</summary>
    internal void WriteLine(string line)
    {
        writer.WriteLine(line);
        if (canRotate && stream.Length > maxBytes) Rotate();
    }

    private void Rotate()
    {
        // Another copy of the app may have rotated the file already: the name then holds its new file, which
        // is joined, not moved away. (Our stream's length is that of the file it has open, under any name.)
        bool nameHoldsOurFile = File.Exists(path) && new FileInfo(path).Length == stream.Length;
        try
        {
            if (nameHoldsOurFile) Shift();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses renames keeps one growing file rather than losing lines.
            canRotate = false;
            return;
        }
        writer.Dispose();
        (stream, writer) = Open(path);
    }

    private void Shift()
    {
        File.Delete($"{path}.{Generations}");
        for (int g = Generations - 1; g >= 1; g--)
        {
            if (File.Exists($"{path}.{g}")) File.Move($"{path}.{g}", $"{path}.{g + 1}", overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
    }

    // Opened appending, every write lands at the end of the file as it is then, so two copies of the app sharing the
    // log never overwrite each other's lines; a pipe or a device in its place is refused, not waited on.
    private static (FileStream, StreamWriter) Open(string path)
    {
        var stream = RegularFile.OpenAppending(path);
        return (stream, new StreamWriter(stream) { AutoFlush = true });
    }

    /// <inheritdoc />
    public void Dispose() => writer.Dispose();
}
