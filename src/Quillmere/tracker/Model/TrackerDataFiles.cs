namespace Quillmere.Tracker.Model;

/// <summary>
/// Finds a data file shipped with the app by its name: in data/ beside the program, otherwise in
/// the data/ folder of an enclosing directory (a build run from inside the repository).
/// </summary>
internal static class TrackerDataFiles
{
    /// <summary>The readable path of <paramref name="name"/>, or null when no data folder holds it.</summary>
    internal static string? Resolve(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name))
            return null;

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data", name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
