using OpenCvSharp;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// Auto-reset mode's check of the tracked point sets against this frame's faces: point set i belongs to
/// face i, and a pair whose nose landmark has left the middle of its face is dropped.
/// </summary>
public static class AutoResetPairing
{
    /// <summary>The landmark that must stay inside the face's inner rectangle (the nose tip).</summary>
    public const int NoseLandmark = Landmarks.LandmarkLayout.NoseTip;

    /// <summary>The middle of a face rectangle: a third of its width, from half-way down, a third of its height.</summary>
    public static Rect InnerRect(Rect face) =>
        new(face.X + face.Width / 3, face.Y + face.Height / 2, face.Width / 3, face.Height / 3);

    /// <summary>Whether <paramref name="point"/> lies in <paramref name="inner"/>, right and bottom edges excluded.</summary>
    public static bool IsInside(Rect inner, Point2d point) =>
        inner.X <= point.X && point.X < inner.X + inner.Width &&
        inner.Y <= point.Y && point.Y < inner.Y + inner.Height;

    /// <summary>
    /// Removes from both lists every face i whose point set i has its nose outside the face's inner
    /// rectangle; faces beyond the last point set stay. Returns the inner rectangle of every face examined,
    /// in order, for drawing.
    /// </summary>
    public static List<Rect> DropDrifted(List<Rect> faces, List<Point2d[]> pointSets)
    {
        var examined = new List<Rect>();
        var i = 0;
        while (i < faces.Count)
        {
            var inner = InnerRect(faces[i]);
            examined.Add(inner);
            if (i < pointSets.Count && !IsInside(inner, pointSets[i][NoseLandmark]))
            {
                // The next pair has moved up into place i; look at it next.
                faces.RemoveAt(i);
                pointSets.RemoveAt(i);
                continue;
            }
            i++;
        }
        return examined;
    }
}
