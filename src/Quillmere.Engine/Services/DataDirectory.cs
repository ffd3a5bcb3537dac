namespace Quillmere.Engine;

/// <summary>
/// Where settings and logs live: an explicit folder, else the folder the app's environment variable names,
/// else $XDG_DATA_HOME/APP, else ~/.local/share/APP (APP being the app's folder name).
/// </summary>
public static class DataDirectory
{
    /// <summary>Resolves the folder; <paramref name="explicitFolder"/> (a command-line option) wins.</summary>
    public static string Resolve(string? explicitFolder, string appFolder, string? environmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = environmentVariable is null ? null : Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appFolder);
    }
}
