using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>The one cascade search every caller shares: equalise the grey frame, then the multi-scale search between two sizes.</summary>
public static class CascadeSearch
{
    /// <summary>
    /// Faces in <paramref name="gray"/> (8-bit, one channel); the frame itself is left as it is. With
    /// <see cref="HaarDetectionTypes.FindBiggestObject"/> only the biggest face is returned; a <paramref name="maxSize"/> of (0, 0) sets no upper size.
    /// </summary>
    public static Rect[] Run(CascadeClassifier cascade, Mat gray, float scaleFactor, int minNeighbours, HaarDetectionTypes flags, Size minSize, Size maxSize = default)
    {
        using var equalised = new Mat();
        Cv2.EqualizeHist(gray, equalised);
        var faces = cascade.DetectMultiScale(equalised, scaleFactor, minNeighbours, flags, minSize, maxSize);
        // OpenCV's current cascades pass over the flag and return every face; the one nearest the camera is the one meant.
        if (flags.HasFlag(HaarDetectionTypes.FindBiggestObject) && faces.Length > 1)
            return [faces.MaxBy(f => f.Width * f.Height)];
        return faces;
    }
}
