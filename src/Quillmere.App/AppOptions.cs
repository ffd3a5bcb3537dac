namespace Quillmere.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    /// <summary>Run without a window or sound.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames (null: run until closed).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the window's picture here after the last frame.</summary>
    public string? Screenshot { get; set; }

    /// <summary>The scene to start with (null: build index 0).</summary>
    public string? Scene { get; set; }

    /// <summary>Folder of settings and logs.</summary>
    public string? DataDir { get; set; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; set; }
}
