using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>The robust fit's distance: the difference is cut to whole pixels toward zero before its length is taken.</summary>
internal static class TruncatedDistance
{
    /// <summary>|a − b| with each component of a − b truncated toward zero to a 32-bit integer.</summary>
    internal static double Between(Point2d a, Point2d b)
    {
        // Saturating, as an integer point would hold it; NaN becomes 0.
        double dx = (int)(a.X - b.X);
        double dy = (int)(a.Y - b.Y);
        return Math.Sqrt(dx * dx + dy * dy);
    }
}
