using OpenCvSharp;

namespace Quillmere.Cameras.Choice;

/// <summary>Whether a webcam opens and delivers a frame.</summary>
public static class WebcamProbe
{
    /// <summary>Opens device <paramref name="index"/> briefly, reads one frame and closes it again.</summary>
    public static bool Delivers(int index, FrameRequest request)
    {
        using var device = new OpenCvCaptureDevice(index);
        using var frame = new Mat();
        try
        {
            return device.Open(request) && device.Read(frame);
        }
        catch (OpenCVException)
        {
            return false;
        }
    }
}
