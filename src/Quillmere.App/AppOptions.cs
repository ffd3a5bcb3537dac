using Quillmere.Cameras.Choice;
using Quillmere.Face.Gestures;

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

    /// <summary>Press the game's start button on the first frame.</summary>
    public bool PressStart { get; set; }

    /// <summary>Leave the face camera out of the game (flights then start only on the autopilot).</summary>
    public bool NoFaceCamera { get; set; }

    /// <summary>Let an autopilot call the player's jump (for headless flights).</summary>
    public bool AutoJump { get; set; }

    /// <summary>The autopilot gives up at this score (null: never).</summary>
    public int? CrashAfter { get; set; }

    /// <summary>Buttons, by object name, to press on the first frame.</summary>
    public List<string> Press { get; } = new();

    /// <summary>Show the diagnostic lines on the console too (they always go to the log file).</summary>
    public bool Verbose { get; set; }

    /// <summary>At the end of a windowed run, print its frame times and the process's CPU use.</summary>
    public bool FrameTimes { get; set; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>Print the version and stop.</summary>
    public bool ShowVersion { get; set; }

    /// <summary>The camera to open.</summary>
    public CameraChoice Camera { get; set; } = new CameraChoice.Auto();

    /// <summary>Print the cameras and exit.</summary>
    public bool ListCameras { get; set; }

    /// <summary>The demo face keeps its brows still.</summary>
    public bool DemoNeutral { get; set; }

    /// <summary>Image and landmarks of another demo face, or null for the shipped portrait.</summary>
    public (string Image, string Landmarks)? DemoFace { get; set; }

    /// <summary>Which eyebrow rule turns the face into jumps.</summary>
    public TriggerMode Trigger { get; set; } = TriggerMode.Game;

    /// <summary>Record the camera, the gestures and the trigger's settings to this video (null: none).</summary>
    public string? Record { get; set; }

    /// <summary>A recording may replace an existing file (and its side file).</summary>
    public bool Overwrite { get; set; }

    /// <summary>The gesture that makes the body jump, or null for the player's last choice.</summary>
    public FaceGesture? Gesture { get; set; }

    /// <summary>The game's trigger fires on lowered brows too.</summary>
    public bool EitherWay { get; set; }

    /// <summary>Seed of the game's random numbers (null: a new sequence every run).</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds between the demo face's brow raises.</summary>
    public double DemoRaisePeriod { get; set; } = 3.0;

    /// <summary>The raise period was asked for, so the game's demo face keeps that clock instead of its pilot.</summary>
    public bool DemoRaisePeriodGiven { get; set; }
}
