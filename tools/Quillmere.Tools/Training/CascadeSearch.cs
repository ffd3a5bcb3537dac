using OpenCvSharp;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Training;

/// <summary>The face pipeline's cascade search, used for the detector offsets and by the evaluator.</summary>
public static class CascadeSearch
{
    /// <summary>The cascade file shipped with the app.</summary>
    public const string CascadeFileName = "haarcascade_frontalface_alt.xml";

    /// <summary>Faces found as the face pipeline finds them (equalised grey, scale 1.1f, 2 neighbours, flags 6, minimum 15 % of the width).</summary>
    public static Rect[] Detect(CascadeClassifier cascade, Mat gray)
    {
        using var equalised = new Mat();
        Cv2.EqualizeHist(gray, equalised);
        int min = (int)(0.15 * equalised.Cols);
        return cascade.DetectMultiScale(equalised, 1.1f, 2, (HaarDetectionTypes)6, new Size(min, min), new Size(0, 0));
    }

    /// <summary>True when the box plausibly frames the labelled face: its centre inside the box, its eye distance a sensible share of the width.</summary>
    public static bool Matches(Rect box, IReadOnlyList<Point2d> slots)
    {
        double cx = slots.Average(p => p.X), cy = slots.Average(p => p.Y);
        if (cx < box.X || cx > box.X + box.Width || cy < box.Y || cy > box.Y + box.Height) return false;
        double eyes = LandmarkLayout.Distance(slots[LandmarkLayout.LeftEyeCentre], slots[LandmarkLayout.RightEyeCentre]);
        double share = eyes / box.Width;
        return share > 0.25 && share < 0.65;
    }
}
