using OpenCvSharp;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// The thread counts a live face camera runs with, measured on the 640 × 480 demo face (<c>bench pipeline
/// --threads N</c>). The cascade takes 14.6 ms on one OpenCV thread, 7 ms on two, 5 on four and no less on
/// fifteen, whose workers busy-wait at twice the CPU time; the rest of a frame step gains nothing from more.
/// With the search on a worker of its own it only has to end within a camera frame, which two threads do.
/// </summary>
public static class FaceThreads
{
    /// <summary>OpenCV's own thread pool (the cascade, colour conversions, warps).</summary>
    public const int OpenCv = 2;

    /// <summary>
    /// The tracker's point searches, the calling thread among them: a few, leaving cores to the game's main and
    /// render threads, the camera and the cascade.
    /// </summary>
    public static int Search => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <summary>Sizes OpenCV's thread pool for the process (it is one for all callers).</summary>
    public static void ApplyToOpenCv() => Cv2.SetNumThreads(OpenCv);
}
