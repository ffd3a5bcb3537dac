using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>A capture device as the webcam producer's thread sees it; tests substitute their own.</summary>
public interface ICaptureDevice : IDisposable
{
    /// <summary>Opens the device with the requested size and rate; false when it does not exist or cannot be opened.</summary>
    bool Open(FrameRequest request);

    /// <summary>Blocks until the next frame (BGR, gray or BGRA) is in <paramref name="image"/>; false when none came.</summary>
    bool Read(Mat image);
}
