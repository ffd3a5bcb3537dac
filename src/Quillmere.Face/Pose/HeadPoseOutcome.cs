namespace Quillmere.Face.Pose;

/// <summary>What became of one frame's head-pose estimate.</summary>
public enum HeadPoseOutcome
{
    /// <summary>Behind the camera or beyond the depth limit: ignored.</summary>
    OutsideDepthWindow,
    /// <summary>Jumped further than the noise ranges from the last accepted pose: ignored.</summary>
    TooJumpy,
    /// <summary>Accepted: the reference and the pose matrices were updated.</summary>
    Accepted,
}
