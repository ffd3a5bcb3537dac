using Quillmere.Cameras;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// A short line beside a camera's controls that says what each of them did: playing, paused, stopped, and for a few
/// seconds after Change camera, that there is no other camera or that another one plays.
/// </summary>
public sealed class CameraStateLine : Component
{
    /// <summary>The camera.</summary>
    public CameraFrameSource source = null!;

    /// <summary>The face camera whose Change camera is answered.</summary>
    public FaceCamera? changes;

    /// <summary>The line.</summary>
    public Text text = null!;

    /// <summary>The line for <paramref name="source"/> after <paramref name="change"/>.</summary>
    public static string Line(CameraFrameSource source, CameraChange change) => change switch
    {
        CameraChange.Looking => "looking…",
        CameraChange.NoOther => "no other camera",
        CameraChange.Changed => "another camera",
        _ => CameraState.Of(source),
    };

    /// <inheritdoc />
    protected override void Update() => text.Value = Line(source, changes?.LastCameraChange ?? CameraChange.None);
}
