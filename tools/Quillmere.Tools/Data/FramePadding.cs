using OpenCvSharp;

namespace Quillmere.Tools.Data;

/// <summary>
/// Pads a tight face crop (a face filling most of the picture, as in UTKFace) with its mean grey
/// so that the face covers about a third of the width, as in a camera frame; the cascade finds
/// such faces only with room around them.
/// </summary>
public static class FramePadding
{
    private const double CameraFaceShare = 0.35;
    private const double TightShare = 0.5;

    /// <summary>The padded copy (the caller owns it) and the shift of every point into it.</summary>
    public static (Mat Image, Point2d Shift) Pad(Mat gray, IReadOnlyList<Point2d> labels)
    {
        double width = labels.Max(p => p.X) - labels.Min(p => p.X);
        if (width <= TightShare * gray.Cols)
            return (gray.Clone(), new Point2d(0, 0));
        int targetCols = (int)Math.Ceiling(width / CameraFaceShare);
        int side = (targetCols - gray.Cols + 1) / 2;
        int vertical = (int)Math.Ceiling(side * (double)gray.Rows / gray.Cols);
        var padded = new Mat();
        Cv2.CopyMakeBorder(gray, padded, vertical, vertical, side, side, BorderTypes.Constant, Cv2.Mean(gray));
        return (padded, new Point2d(side, vertical));
    }
}
