namespace Quillmere.Tests.Fixtures;

/// <summary>Finds the repository's data/ folder from the test binaries.</summary>
public static class RepositoryData
{
    /// <summary>The repository's top folder, the one that holds data/.</summary>
    public static string Root => System.IO.Path.GetDirectoryName(System.IO.Path.GetDirectoryName(Path("tracker_model.json")))!;

    public static string Path(string fileName)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "data", fileName);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"data/{fileName} not found above {AppContext.BaseDirectory}");
    }
}
