using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>Takes the tracked point sets, one call per set, in the tracker's order (the gesture trigger).</summary>
public interface IPointSetReceiver
{
    /// <summary>One tracked landmark point set, in camera-frame pixels.</summary>
    void Calculate(Point2d[] points);
}
