namespace Quillmere.Engine;

/// <summary>Where settings and logs live: an explicit folder, else $QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/quillmere, else ~/.local/share/quillmere.</summary>
public static class DataDirectory
{
    /// <summary>The environment variable that overrides the folder.</summary>
    public const string EnvironmentVariable = "QUILLMERE_DATA_DIR";

    /// <summary>Resolves the folder; <paramref name="explicitFolder"/> (the --data-dir option) wins.</summary>
    public static string Resolve(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quillmere");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quillmere");
    }
}
