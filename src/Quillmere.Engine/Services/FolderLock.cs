using System.Diagnostics;

namespace Quillmere.Engine;

/// <summary>
/// An advisory lock on a folder, held while one copy of the app reads or replaces a file in it, so that two
/// copies sharing the folder take turns. It is the lock file's own exclusive lock: .NET takes FileShare.None
/// on Unix as an flock, which the system releases with the process, so a copy killed holding it blocks no one.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly FileStream? stream;

    private FolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Whether the lock is held (false when it could not be had in time, or the folder takes no lock file).</summary>
    internal bool Held => stream is not null;

    /// <summary>Takes the lock file <paramref name="name"/> in <paramref name="folder"/>, waiting up to two seconds for another holder.</summary>
    internal static FolderLock Take(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Directory.CreateDirectory(folder);
                return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (waited.Elapsed < Patience && File.Exists(path))
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FolderLock(null);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream?.Dispose();
}
