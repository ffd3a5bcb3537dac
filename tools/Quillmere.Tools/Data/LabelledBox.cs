using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Data;

/// <summary>Whether a detected face box belongs to a labelled face.</summary>
public static class LabelledBox
{
    /// <summary>True when the box plausibly frames the labelled face: its centre inside the box, its eye distance a sensible share of the width.</summary>
    public static bool Matches(Rect box, IReadOnlyList<Point2d> slots)
    {
        double cx = slots.Average(p => p.X), cy = slots.Average(p => p.Y);
        if (cx < box.X || cx > box.X + box.Width || cy < box.Y || cy > box.Y + box.Height) return false;
        double eyes = LandmarkLayout.EyeDistance(slots);
        double share = eyes / box.Width;
        return share > 0.25 && share < 0.65;
    }
}
