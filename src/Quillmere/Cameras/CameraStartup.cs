using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;

namespace Quillmere.Cameras;

/// <summary>
/// The camera the program was asked for (<c>--camera</c>), read by every <see cref="CameraFrameSource"/>
/// that is given no factory of its own. Static because the choice outlives scene loads.
/// </summary>
public static class CameraStartup
{
    /// <summary>The chosen camera; auto unless the command line says otherwise.</summary>
    public static CameraChoice Choice { get; set; } = new CameraChoice.Auto();

    /// <summary>Whether the demo face raises its brows (off for the neutral clip).</summary>
    public static bool DemoRaises { get; set; } = true;

    /// <summary>
    /// Whether the game lets its pilot raise the demo face's brows (on by default); off for the still face and
    /// for a raise period asked for on the command line, which keep the scripted clock.
    /// </summary>
    public static bool DemoPiloted { get; set; } = true;

    /// <summary>Seed of the demo face's sensor noise.</summary>
    public static int DemoSeed { get; set; } = 1;

    /// <summary>Seconds from one scripted raise of the demo face to the next.</summary>
    public static double DemoRaisePeriodSeconds { get; set; } = DefaultRaisePeriodSeconds;

    private const double DefaultRaisePeriodSeconds = 3.0;

    /// <summary>Another photograph and its 68 iBUG landmarks for the demo face; null for the shipped portrait.</summary>
    public static (string Image, string Landmarks)? DemoFace { get; set; }

    /// <summary>A factory for the current choice, the demo face's files resolved through the data file lookup.</summary>
    public static CameraProducerFactory NewFactory() => NewFactory(null);

    /// <summary>
    /// A factory for the current choice whose demo face, when <see cref="DemoPiloted"/>, raises its brows only
    /// when <paramref name="requests"/> ask (blinking as usual); otherwise as <see cref="NewFactory()"/>.
    /// </summary>
    public static CameraProducerFactory NewFactory(RaiseRequests? requests)
    {
        var piloted = requests is not null && DemoPiloted && DemoRaises;
        var schedule = new DemoFaceSchedule(DemoRaises && !piloted, raisePeriodSeconds: DemoRaisePeriodSeconds);
        return new(Choice, new DemoFaceSettings(DemoFace?.Image ?? DataFiles.Find(DemoFacePortrait.ImageFileName), DemoFace?.Landmarks ?? DataFiles.Find(DemoFacePortrait.LandmarksFileName),
            schedule, DemoSeed, piloted ? requests : null));
    }

    /// <summary>Back to auto, the shipped portrait raising its brows every 3 s, seed 1.</summary>
    public static void Reset()
    {
        Choice = new CameraChoice.Auto();
        DemoRaises = true;
        DemoPiloted = true;
        DemoSeed = 1;
        DemoRaisePeriodSeconds = DefaultRaisePeriodSeconds;
        DemoFace = null;
    }
}
