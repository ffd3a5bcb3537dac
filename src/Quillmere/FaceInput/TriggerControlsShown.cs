using Quillmere.Cameras;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// Shows the eyebrow control's own controls (Recalibrate, the sensitivity) only while a face flies the body; otherwise
/// a line in their place says why they have nothing to do: the player took the body from the built-in face, or no
/// face is read.
/// </summary>
public sealed class TriggerControlsShown : Component
{
    /// <summary>The line after a takeover from the built-in face.</summary>
    public const string TakenOver = "You fly with clicks and keys now: the built-in face's brows no longer jump, so its recalibration and sensitivity rest.";

    /// <summary>The line while no camera plays (or tracking stopped).</summary>
    public const string NoFace = "No face is read now (no camera plays): recalibration and sensitivity wait for a camera.";

    /// <summary>The camera.</summary>
    public CameraFrameSource source = null!;

    /// <summary>The face camera, whose tracking may have stopped.</summary>
    public QuillmereAR? faceCamera;

    /// <summary>The eyebrow control.</summary>
    public BrowControl control = null!;

    /// <summary>Recalibrate and the sensitivity.</summary>
    public SceneObject controls = null!;

    /// <summary>The line said in their place.</summary>
    public Text resting = null!;

    /// <inheritdoc />
    protected override void Update()
    {
        var flies = FaceCameraStatus.FliesTheBody(source, faceCamera, control);
        if (controls.ActiveSelf != flies) controls.SetActive(flies);
        resting.Value = flies ? "" : source.IsPlaying() && faceCamera is not { TrackingStopped.Length: > 0 } ? TakenOver : NoFace;
    }
}
