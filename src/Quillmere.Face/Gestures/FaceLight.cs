using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Face.Gestures;

/// <summary>
/// Whether a tracked face can be read where it is: big enough, lit well enough and wholly in the picture. Only a face
/// the trigger could not read is hinted at: the battery's faces at 25 % of a close-up (25 px between the eye centres),
/// at 0.35 of the light or under a side lamp still fire their raises.
/// </summary>
public static class FaceLight
{
    /// <summary>Below this many pixels between the eye centres the brows' shift is under a pixel and a face is not read.</summary>
    public const double SmallestEyes = 20;

    /// <summary>The face's middle darker than this (grey level) reads too dark.</summary>
    public const double DarkestMean = 14;

    /// <summary>A face with less contrast than this (standard deviation of its grey levels) has no features left to read.</summary>
    public const double FlattestContrast = 4;

    /// <summary>A face with more than this share of its middle at the sensor's top is washed out.</summary>
    public const double BurntShare = 0.6;

    // The slots of the brows, the eyes and the nose (the jaw's two ends and the mouth's follow them; the nose's tip is the last).
    private const int FirstReadSlot = 15, JawEnds = 46, FirstMouthSlot = 48;

    /// <summary>What keeps the face of <paramref name="points"/> in <paramref name="gray"/> from being read, or <see cref="FaceHint.None"/>.</summary>
    public static FaceHint Hint(IReadOnlyList<Point2d> points, Mat gray)
    {
        double eyes = LandmarkLayout.EyeDistance(points);
        // What the trigger reads, the brows, eyes and nose, must be in the picture with a little room; the jaw may leave it.
        double margin = 0.15 * eyes;
        for (int k = FirstReadSlot; k < points.Count; k++)
        {
            if (k is >= JawEnds and < FirstMouthSlot || (k >= FirstMouthSlot && k != LandmarkLayout.NoseTip)) continue;
            var p = points[k];
            if (Outside(p, margin, gray)) return FaceHint.MoveToMiddle;
        }
        if (eyes < SmallestEyes) return FaceHint.ComeCloser;
        // The middle of the face: from the brows to the mouth, between the outer eye corners.
        double left = Math.Min(points[27].X, points[32].X), right = Math.Max(points[27].X, points[32].X);
        double top = Math.Min(points[LandmarkLayout.LeftEyeCentre].Y, points[LandmarkLayout.RightEyeCentre].Y) - 0.3 * eyes, bottom = points[66].Y;
        var box = new Rect((int)Math.Floor(left), (int)Math.Floor(top), (int)Math.Ceiling(right - left) + 1, (int)Math.Ceiling(bottom - top) + 1)
            & new Rect(0, 0, gray.Cols, gray.Rows);
        if (box.Width < 2 || box.Height < 2) return FaceHint.MoveToMiddle;
        using var middle = new Mat(gray, box);
        Cv2.MeanStdDev(middle, out Scalar mean, out Scalar deviation);
        if (mean.Val0 < DarkestMean || (deviation.Val0 < FlattestContrast && mean.Val0 < 128)) return FaceHint.TooDark;
        using var burnt = new Mat();
        Cv2.Threshold(middle, burnt, 249, 255, ThresholdTypes.Binary);
        if (Cv2.CountNonZero(burnt) > BurntShare * box.Width * box.Height || (deviation.Val0 < FlattestContrast && mean.Val0 >= 128)) return FaceHint.TooBright;
        return FaceHint.None;
    }

    private static bool Outside(Point2d p, double margin, Mat gray) =>
        p.X < margin || p.Y < margin || p.X > gray.Cols - 1 - margin || p.Y > gray.Rows - 1 - margin;

    /// <summary>The hint when no face is followed: a picture too dark to find one in says so, any other asks the player to come closer.</summary>
    public static FaceHint WithoutFace(Mat gray)
    {
        var mean = Cv2.Mean(gray).Val0;
        return mean < DarkestMean ? FaceHint.TooDark : FaceHint.ComeCloser;
    }
}
