using OpenCvSharp;

namespace Quillmere.Face.Landmarks;

/// <summary>The eyebrow gesture's two ratios: eye-to-brow over brow-to-nose, on each side.</summary>
public static class GestureRatio
{
    /// <summary>The gesture's threshold on the relative change of a ratio.</summary>
    public const float Threshold = 0.12f;

    /// <summary>(left, right) ratios of a slot shape.</summary>
    public static (double Left, double Right) Of(IReadOnlyList<Point2d> s) =>
        (LandmarkLayout.Distance(s[LandmarkLayout.LeftEyeCentre], s[LandmarkLayout.LeftBrow]) / LandmarkLayout.Distance(s[LandmarkLayout.LeftBrow], s[LandmarkLayout.NoseTip]),
         LandmarkLayout.Distance(s[LandmarkLayout.RightEyeCentre], s[LandmarkLayout.RightBrow]) / LandmarkLayout.Distance(s[LandmarkLayout.RightBrow], s[LandmarkLayout.NoseTip]));

    /// <summary>Signed relative change of both sides against a resting value, averaged.</summary>
    public static double MeanChange((double Left, double Right) rest, (double Left, double Right) now) =>
        ((now.Left - rest.Left) / rest.Left + (now.Right - rest.Right) / rest.Right) / 2;

    /// <summary>The larger absolute relative change of the two sides, as the gesture tests it.</summary>
    public static double LargestChange((double Left, double Right) rest, (double Left, double Right) now) =>
        Math.Max(Math.Abs((now.Left - rest.Left) / rest.Left), Math.Abs((now.Right - rest.Right) / rest.Right));

    /// <summary>The larger signed (upward) relative change of the two sides.</summary>
    public static double LargestRise((double Left, double Right) rest, (double Left, double Right) now) =>
        Math.Max((now.Left - rest.Left) / rest.Left, (now.Right - rest.Right) / rest.Right);
}
