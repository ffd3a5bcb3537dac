/*
 * Wraps one V4L2 camera: Open must succeed before Read can deliver frames, and Dispose lets go of
 * the device.
 */
using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>A V4L2 video device through OpenCV's video capture.</summary>
public sealed class OpenCvCaptureDevice : ICaptureDevice
{
    private readonly int deviceIndex;
    private VideoCapture? capture;

    /// <summary>The device /dev/video<paramref name="deviceIndex"/>.</summary>
    public OpenCvCaptureDevice(int deviceIndex)
    {
        this.deviceIndex = deviceIndex;
    }

    /// <inheritdoc />
    public bool Open(FrameRequest request)
    {
        // Index 2 checks /dev/video2; when it is missing, capture stays null and Read returns
        // false.
        if (!File.Exists(DevicePath(deviceIndex))) return false;
        capture = new VideoCapture(deviceIndex, VideoCaptureAPIs.V4L2);
        // The unopened capture stays in the field, so Dispose still frees it.
        if (!capture.IsOpened()) return false;
        // Results of these settings are ignored: frames may arrive in another size or rate.
        capture.Set(VideoCaptureProperties.FrameWidth, request.Width);
        capture.Set(VideoCaptureProperties.FrameHeight, request.Height);
        capture.Set(VideoCaptureProperties.Fps, request.Fps);
        return true;
    }

    /// <inheritdoc />
    public bool Read(Mat image) => capture is not null && capture.Read(image) && !image.Empty();

    /// <inheritdoc />
    public void Dispose()
    {
        capture?.Release();
        capture?.Dispose();
        // Makes a second Dispose do nothing and later reads return false.
        capture = null;
    }

    /// <summary>The device file of a V4L2 device index.</summary>
    public static string DevicePath(int deviceIndex) => $"/dev/video{deviceIndex}";
}
