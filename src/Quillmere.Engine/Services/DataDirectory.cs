namespace Quillmere.Engine;

/// <summary>
/// Where settings and logs live: an explicit folder, else the folder the app's environment variable names,
/// else $XDG_DATA_HOME/APP, else ~/.local/share/APP (APP being the app's folder name). Without a home folder
/// either, the folder APP-data under the current directory, which the second <c>Resolve</c>'s notice then says aloud.
/// </summary>
public static class DataDirectory
{
    /// <summary>Resolves the folder (always an absolute path); <paramref name="explicitFolder"/> (a command-line option) wins.</summary>
    public static string Resolve(string? explicitFolder, string appFolder, string? environmentVariable) =>
        Resolve(explicitFolder, appFolder, environmentVariable, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)).Folder;

    /// <summary>
    /// The folder and, when it had to be put under the current directory for want of a home folder, a line that
    /// says so; <paramref name="environment"/> reads a variable and <paramref name="home"/> is the user's home folder.
    /// </summary>
    public static (string Folder, string? Notice) Resolve(string? explicitFolder, string appFolder, string? environmentVariable,
        Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return (Path.GetFullPath(explicitFolder), null);
        var env = environmentVariable is null ? null : environment(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return (Path.GetFullPath(env), null);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return (Path.Combine(xdg, appFolder), null);
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return (Path.Combine(home, ".local", "share", appFolder), null);
        var here = Path.GetFullPath(appFolder + "-data");
        var variable = environmentVariable is null ? "" : $" or ${environmentVariable}";
        return (here, $"There is no home folder ($HOME is unset, empty, relative or not there), no data folder given{variable} and no $XDG_DATA_HOME: settings and the log are kept in {here}.");
    }
}
