using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>The five-point head model of the pose estimate and the landmarks matched to it.</summary>
public static class HeadModel
{
    /// <summary>Eye centres, nose tip and mouth corners of an average head, in head-model units.</summary>
    public static Point3f[] ObjectPoints() =>
    [
        new(-31, 72, 86),
        new(31, 72, 86),
        new(0, 40, 114),
        new(-20, 15, 90),
        new(20, 15, 90),
    ];

    /// <summary>The landmark matched to each object point, in the same order.</summary>
    public static readonly int[] Landmarks = [31, 36, 67, 48, 54];
}
