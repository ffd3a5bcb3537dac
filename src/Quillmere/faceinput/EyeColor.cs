namespace Quillmere.FaceInput;

/// <summary>The scene-wide receiver of tracked landmark sets (stand-in until the gesture trigger lands).</summary>
public class EyeColor
{
    /// <summary>The scene's receiver, if any.</summary>
    public static EyeColor? Instance { get; internal set; }

    /// <summary>Takes one tracked landmark point set.</summary>
    public virtual void Calculate(OpenCvSharp.Point2d[] points) { }
}
