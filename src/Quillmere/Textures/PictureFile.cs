using OpenCvSharp;
using Quillmere.Engine;

namespace Quillmere.Textures;

/// <summary>Reads picture files (PNG, JPEG, anything OpenCV decodes) into engine textures.</summary>
public static class PictureFile
{
    /// <summary>The picture at <paramref name="path"/> as an upright texture; throws <see cref="IOException"/> naming the file when it cannot be read.</summary>
    public static Texture2D Load(string path)
    {
        // Colour mode gives 8-bit BGR whatever the file holds (grey, alpha, 16 bits).
        using var decoded = Cv2.ImRead(path, ImreadModes.Color);
        if (decoded.Empty()) throw new IOException($"The picture \"{path}\" is missing or is not an image OpenCV can read.");
        using var rgba = new Mat();
        Cv2.CvtColor(decoded, rgba, ColorConversionCodes.BGR2RGBA);
        var texture = new Texture2D(rgba.Cols, rgba.Rows);
        MatTexture.MatToTexture(rgba, texture);
        return texture;
    }
}
