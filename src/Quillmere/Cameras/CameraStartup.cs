using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;

namespace Quillmere.Cameras;

/// <summary>
/// The camera the program was asked for (<c>--camera</c>) and how the demo face plays, which the app hands to the
/// scenes it builds; the default is the first webcam that works, else the shipped portrait raising its brows every
/// 3 s, seed 1.
/// </summary>
public sealed record CameraStartup
{
    /// <summary>The chosen camera.</summary>
    public CameraChoice Choice { get; init; } = new CameraChoice.Auto();

    /// <summary>Whether the demo face raises its brows (off for the neutral clip).</summary>
    public bool DemoRaises { get; init; } = true;

    /// <summary>
    /// Whether the game lets its pilot raise the demo face's brows (on by default); off for the still face and
    /// for a raise period asked for on the command line, which keep the scripted clock.
    /// </summary>
    public bool DemoPiloted { get; init; } = true;

    /// <summary>Seed of the demo face's sensor noise.</summary>
    public int DemoSeed { get; init; } = 1;

    /// <summary>Seconds from one scripted raise of the demo face to the next.</summary>
    public double DemoRaisePeriodSeconds { get; init; } = 3.0;

    /// <summary>Another photograph and its 68 iBUG landmarks for the demo face; null for the shipped portrait.</summary>
    public (string Image, string Landmarks)? DemoFace { get; init; }

    /// <summary>
    /// A factory for this choice, the demo face's files resolved through the data file lookup; when
    /// <see cref="DemoPiloted"/> and given <paramref name="requests"/>, the demo face raises its brows only when they ask
    /// (blinking as usual).
    /// </summary>
    public CameraProducerFactory NewFactory(RaiseRequests? requests = null)
    {
        var piloted = requests is not null && DemoPiloted && DemoRaises;
        var schedule = new DemoFaceSchedule(DemoRaises && !piloted, raisePeriodSeconds: DemoRaisePeriodSeconds);
        return new(Choice, new DemoFaceSettings(DemoFace?.Image ?? DataFiles.Find(DemoFacePortrait.ImageFileName), DemoFace?.Landmarks ?? DataFiles.Find(DemoFacePortrait.LandmarksFileName),
            schedule, DemoSeed, piloted ? requests : null));
    }
}
