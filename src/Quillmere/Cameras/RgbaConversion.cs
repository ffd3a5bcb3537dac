using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>Turns decoded OpenCV images (BGR, gray or BGRA) into the RGBA frames a source delivers.</summary>
public static class RgbaConversion
{
    /// <summary>The conversion from <paramref name="image"/>'s channel layout to RGBA.</summary>
    public static ColorConversionCodes CodeFor(Mat image) => image.Channels() switch
    {
        1 => ColorConversionCodes.GRAY2RGBA,
        4 => ColorConversionCodes.BGRA2RGBA,
        _ => ColorConversionCodes.BGR2RGBA,
    };

    /// <summary>
    /// Converts <paramref name="image"/> into <paramref name="destination"/>; a destination that already has a
    /// size keeps it (the image is scaled), so a source's frame size stays constant.
    /// </summary>
    public static void CopyAsRgba(Mat image, Mat destination)
    {
        if (destination.Empty() || image.Size() == destination.Size())
        {
            Cv2.CvtColor(image, destination, CodeFor(image));
            return;
        }
        using var rgba = new Mat();
        Cv2.CvtColor(image, rgba, CodeFor(image));
        Cv2.Resize(rgba, destination, destination.Size());
    }
}
