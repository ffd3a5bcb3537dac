using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Data;

/// <summary>One labelled face: its image (absent for shape-only sets), its person and its 68 iBUG labels.</summary>
public sealed record LabelledFace(string? ImagePath, string PtsPath, string Person, string Source, Point2d[] Labels)
{
    /// <summary>The labels mapped to the model's slots.</summary>
    public Point2d[] Slots { get; } = LandmarkLayout.FromLabels(Labels);
}
