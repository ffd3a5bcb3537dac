using System.Reflection;
using Quillmere.Engine;
using Quillmere.Scenes;

namespace Quillmere.App;

/// <summary>What both kinds of run share: engine options from the command line, the build list, the first scene.</summary>
public static class SessionSetup
{
    /// <summary>The app's name: the window title and, in lower case, its settings folder and log file.</summary>
    public const string AppName = "Quillmere";

    /// <summary>The app's version, as the build was given it (a release's own), without the source revision.</summary>
    public static string Version { get; } =
        (typeof(SessionSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0").Split('+')[0];

    /// <summary>The environment variable that names the settings folder.</summary>
    public const string DataDirVariable = "QUILLMERE_DATA_DIR";

    /// <summary>Engine options for this run.</summary>
    public static EngineOptions EngineOptionsFor(AppOptions options) => new()
    {
        AppName = AppName,
        Version = Version,
        DataDirVariable = DataDirVariable,
        LogFileName = "quillmere.log",
        DataDir = options.DataDir,
        Seed = options.Seed,
        ConsoleLogLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning,
    };

    /// <summary>
    /// The scene a run opens with: the one asked for, else the game (build index 0) when an option steers the game
    /// itself, else the title screen, as a player starting the app meets it.
    /// </summary>
    public static string FirstScene(AppOptions options)
    {
        if (options.Scene is { } asked) return asked;
        var steersTheGame = options.PressStart || options.AutoJump || options.NoFaceCamera || options.CrashAfter is not null || options.Press.Count > 0;
        return steersTheGame ? QuillmereARScene.Name : QuillmereMenuScene.Name;
    }

    /// <summary>Registers the scenes and asks for the first one; false (with a message) when the asked-for scene does not exist.</summary>
    public static bool Prepare(EngineContext context, AppOptions options)
    {
        context.Summary.Set("scene", () => SceneManager.ActiveScene.Name);
        AppScenes.Register(context, options);
        if (options.Scene is { } name && !context.Scenes.Contains(name))
        {
            var known = string.Join(", ", context.Scenes.BuildList.Select(e => e.Name));
            Console.Error.WriteLine($"error: there is no scene named '{name}' (scenes: {known})");
            return false;
        }
        context.Scenes.Load(FirstScene(options));
        context.Log.Info($"Quillmere {context.Application.Version} on {context.Application.Platform} ({context.Application.BackendName}); settings and log in {context.DataDir}");
        return true;
    }
}
