using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>The one cascade search every caller shares: equalise the grey frame, then the multi-scale search without an upper size.</summary>
public static class CascadeSearch
{
    /// <summary>Faces in <paramref name="gray"/> (8-bit, one channel); the frame itself is left as it is.</summary>
    public static Rect[] Run(CascadeClassifier cascade, Mat gray, float scaleFactor, int minNeighbours, HaarDetectionTypes flags, Size minSize)
    {
        using var equalised = new Mat();
        Cv2.EqualizeHist(gray, equalised);
        return cascade.DetectMultiScale(equalised, scaleFactor, minNeighbours, flags, minSize, new Size(0, 0));
    }
}
