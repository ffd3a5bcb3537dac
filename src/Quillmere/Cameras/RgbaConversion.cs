using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// Turns decoded OpenCV images (BGR, gray or BGRA) into the RGBA frames a source delivers, at most
/// <see cref="MaxFrameSide"/> on their longest side: a larger picture (an 8K video's frame) is scaled down once,
/// before its colour conversion, rather than handed on at a size every later step of the frame pays for.
/// </summary>
public static class RgbaConversion
{
    /// <summary>Longest side of a frame made from a file.</summary>
    public const int MaxFrameSide = 1920;

    /// <summary>The conversion from <paramref name="image"/>'s channel layout to RGBA.</summary>
    public static ColorConversionCodes CodeFor(Mat image) => image.Channels() switch
    {
        1 => ColorConversionCodes.GRAY2RGBA,
        4 => ColorConversionCodes.BGRA2RGBA,
        _ => ColorConversionCodes.BGR2RGBA,
    };

    /// <summary>
    /// Converts <paramref name="image"/> into <paramref name="destination"/>; a destination that already has a
    /// size keeps it (the image is scaled), so a source's frame size stays constant, and an empty one takes the
    /// image's size, fitted to <see cref="MaxFrameSide"/>.
    /// </summary>
    public static void CopyAsRgba(Mat image, Mat destination)
    {
        var size = destination.Empty() ? Fitted(image.Size()) : destination.Size();
        if (image.Size() == size)
        {
            Cv2.CvtColor(image, destination, CodeFor(image));
            return;
        }
        using var scaled = new Mat();
        var shrinking = size.Width < image.Width || size.Height < image.Height;
        Cv2.Resize(image, scaled, size, interpolation: shrinking ? InterpolationFlags.Area : InterpolationFlags.Linear);
        Cv2.CvtColor(scaled, destination, CodeFor(scaled));
    }

    /// <summary><paramref name="size"/> scaled down, keeping its shape, until its longest side is at most <see cref="MaxFrameSide"/>.</summary>
    public static Size Fitted(Size size)
    {
        int longest = Math.Max(size.Width, size.Height);
        if (longest <= MaxFrameSide) return size;
        double scale = (double)MaxFrameSide / longest;
        return new Size(Math.Max(1, (int)Math.Round(size.Width * scale)), Math.Max(1, (int)Math.Round(size.Height * scale)));
    }
}
