using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>Whether the tracked mouth counts as open, judged against the eye distance.</summary>
public static class MouthTest
{
    /// <summary>
    /// Open on a narrow mouth (width below e / 2.2) opened wider than e / 2.9, or on any mouth opened
    /// wider than e / 2.7, e being the eye distance. Differences in double, narrowed to single, then made absolute.
    /// </summary>
    public static bool IsOpen(IReadOnlyList<Point2d> p)
    {
        float e = Math.Abs((float)(p[31].X - p[36].X));
        float w = Math.Abs((float)(p[48].X - p[56].X));
        float o = Math.Abs((float)(p[51].Y - p[57].Y));
        return (e / 2.2 > w && e / 2.9 < o) || e / 2.7 < o;
    }
}
