namespace Quillmere.Engine;

/// <summary>Finds data files shipped with the app: data/ beside the program, then the repository's data/ above it.</summary>
public static class DataFiles
{
    /// <summary>The full path of the shipped file <paramref name="name"/>, or null when there is none (or the name leaves the data folder).</summary>
    public static string? Find(string name) => Find(name, AppContext.BaseDirectory);

    /// <summary>As <see cref="Find(string)"/>, searching from <paramref name="programFolder"/>.</summary>
    public static string? Find(string name, string programFolder)
    {
        if (!IsPlainRelative(name)) return null;
        for (var dir = new DirectoryInfo(programFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsPlainRelative(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/', '\\'))
            if (part is ".." or "") return false;
        return true;
    }
}
