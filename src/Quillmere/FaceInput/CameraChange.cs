namespace Quillmere.FaceInput;

/// <summary>What came of the latest press of Change camera, for the few seconds it is said.</summary>
public enum CameraChange
{
    /// <summary>Nothing to say (no recent press).</summary>
    None,
    /// <summary>The other camera is still opening.</summary>
    Looking,
    /// <summary>There is no other camera: the same one goes on.</summary>
    NoOther,
    /// <summary>Another camera plays.</summary>
    Changed,
}
