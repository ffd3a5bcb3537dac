using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// How the face cascade searches a frame: the scale step, the neighbours a face needs, the flags and the
/// smallest face as a share of the frame's width (both sides from the width). The scenes' settings are written here once.
/// </summary>
public sealed record CascadeSettings(float ScaleFactor, int MinNeighbours, HaarDetectionTypes Flags, double MinimumWidthShare)
{
    /// <summary>The game's face camera: one face, the biggest, at least 15 % of the frame's width.</summary>
    public static readonly CascadeSettings FaceCamera =
        new(1.1f, 2, HaarDetectionTypes.ScaleImage | HaarDetectionTypes.FindBiggestObject, 0.15);

    /// <summary>The live-camera demonstration: every face of at least 15 % of the width.</summary>
    public static readonly CascadeSettings LiveCamera = new(1.1f, 2, HaarDetectionTypes.ScaleImage, 0.15);

    /// <summary>The still-image demonstration: every face of at least 5 % of the width.</summary>
    public static readonly CascadeSettings StillImage = new(1.1f, 2, HaarDetectionTypes.ScaleImage, 0.05);

    /// <summary>The faces <paramref name="cascade"/> finds in <paramref name="gray"/> (8-bit, one channel) with these settings.</summary>
    public Rect[] Search(CascadeClassifier cascade, Mat gray) =>
        CascadeSearch.Run(cascade, gray, ScaleFactor, MinNeighbours, Flags, MinimumSize(gray.Cols));

    /// <summary>The smallest face searched for in a frame of <paramref name="columns"/> columns.</summary>
    public Size MinimumSize(int columns)
    {
        int side = (int)(MinimumWidthShare * columns);
        return new Size(side, side);
    }
}
