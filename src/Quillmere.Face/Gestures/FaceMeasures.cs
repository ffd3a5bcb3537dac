using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Face.Gestures;

/// <summary>
/// What one tracked point set (68 slots) says about the expression: the two gesture ratios, how high the
/// brows sit over the eyes, how open the eyes and the mouth are. Lengths are in eye distances, so the
/// measures do not change with the face's size or place in the frame.
/// </summary>
/// <param name="LeftRatio">Image-left eye-to-brow over brow-to-nose (the classic gesture ratio).</param>
/// <param name="RightRatio">The same on the image right.</param>
/// <param name="LeftLift">Mean height of the image-left brow's six points over that eye's centre, along the face's up direction.</param>
/// <param name="RightLift">The same on the image right.</param>
/// <param name="LeftEyeOpening">The image-left eye's lid gap over its width.</param>
/// <param name="RightEyeOpening">The same for the image-right eye.</param>
/// <param name="MouthOpening">Gap between the inner lips' middles.</param>
public readonly record struct FaceMeasures(double LeftRatio, double RightRatio, double LeftLift, double RightLift, double LeftEyeOpening, double RightEyeOpening, double MouthOpening)
{
    /// <summary>The measures of a 68-slot point set.</summary>
    public static FaceMeasures Of(IReadOnlyList<Point2d> s)
    {
        var (left, right) = GestureRatio.Of(s);
        Point2d leftEye = s[LandmarkLayout.LeftEyeCentre], rightEye = s[LandmarkLayout.RightEyeCentre];
        double eyes = LandmarkLayout.Distance(leftEye, rightEye);
        // Perpendicular to the eye line, towards the forehead (image y runs down).
        var up = new Point2d((rightEye.Y - leftEye.Y) / eyes, -(rightEye.X - leftEye.X) / eyes);
        double Lift(int first, Point2d eye)
        {
            double sum = 0;
            for (int k = first; k < first + BrowPoints; k++) sum += (s[k].X - eye.X) * up.X + (s[k].Y - eye.Y) * up.Y;
            return sum / BrowPoints / eyes;
        }
        double Opening(int outer, int upper, int inner, int lower) =>
            LandmarkLayout.Distance(s[upper], s[lower]) / Math.Max(LandmarkLayout.Distance(s[outer], s[inner]), 1e-9);
        return new FaceMeasures(left, right,
            Lift(LeftBrowFirst, leftEye), Lift(RightBrowFirst, rightEye),
            Opening(27, 28, 29, 30), Opening(32, 33, 34, 35),
            LandmarkLayout.Distance(s[InnerUpperLip], s[InnerLowerLip]) / eyes)
        {
            JawDrop = -((s[Chin].X - s[LandmarkLayout.NoseTip].X) * up.X + (s[Chin].Y - s[LandmarkLayout.NoseTip].Y) * up.Y) / eyes,
        };
    }

    /// <summary>
    /// How far the image-left upper lid's edge has moved up in the picture since the face's resting look, in eye distances
    /// (below 0: closing; above: opened wider), or null where the picture was not read or the lid not found.
    /// </summary>
    public double? LeftLidShift { get; init; }

    /// <summary>The same for the image-right upper lid.</summary>
    public double? RightLidShift { get; init; }

    /// <summary>
    /// How much of the image-left eye's detail across it (the iris's sides against the white) the picture shows, as a share of
    /// its usual (well under 1: the lids are shut), or null where the picture was not read.
    /// </summary>
    public double? LeftEyeDetail { get; init; }

    /// <summary>The same for the image-right eye.</summary>
    public double? RightEyeDetail { get; init; }

    /// <summary>How far the chin sits below the nose's tip, along the face's down direction, in eye distances: the mouth opened wide drops it.</summary>
    public double JawDrop { get; init; }

    /// <summary>Lid gap over eye width, mean of both eyes.</summary>
    public double EyeOpening => (LeftEyeOpening + RightEyeOpening) / 2;

    private const int BrowPoints = 6;
    private const int RightBrowFirst = 15;
    private const int LeftBrowFirst = 21;
    private const int InnerUpperLip = 61;
    private const int InnerLowerLip = 64;
    private const int Chin = 7;
}
