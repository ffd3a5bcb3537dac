using OpenCvSharp;
using Quillmere.Engine;

namespace Quillmere.Textures;

/// <summary>
/// Copies pictures between RGBA OpenCV matrices (row 0 at the top) and engine textures (row 0 at the
/// bottom), turning the rows over on the way so that both show the picture upright. Neither copy allocates.
/// </summary>
public static class MatTexture
{
    /// <summary>Copies an RGBA <paramref name="mat"/> (CV_8UC4, the texture's size) into <paramref name="texture"/>.</summary>
    public static unsafe void MatToTexture(Mat mat, Texture2D texture)
    {
        CheckFits(mat, texture);
        var row = texture.Width * 4;
        var pixels = texture.Pixels;
        // One look-up of the rows' start, not one native call a row: this copy runs on every camera frame.
        byte* top = mat.DataPointer;
        long step = mat.Step();
        for (var y = 0; y < texture.Height; y++)
            new ReadOnlySpan<byte>(top + y * step, row).CopyTo(pixels.Slice((texture.Height - 1 - y) * row, row));
        texture.MarkChanged();
    }

    /// <summary>Copies <paramref name="texture"/> into <paramref name="mat"/>, which becomes CV_8UC4 of the texture's size.</summary>
    public static unsafe void TextureToMat(Texture2D texture, Mat mat)
    {
        mat.Create(texture.Height, texture.Width, MatType.CV_8UC4);
        var row = texture.Width * 4;
        var pixels = texture.PixelData;
        for (var y = 0; y < texture.Height; y++)
            pixels.Slice((texture.Height - 1 - y) * row, row).CopyTo(new Span<byte>((void*)mat.Ptr(y), row));
    }

    private static void CheckFits(Mat mat, Texture2D texture)
    {
        if (mat.Type() != MatType.CV_8UC4 || mat.Cols != texture.Width || mat.Rows != texture.Height)
            throw new ArgumentException($"A {texture.Width}x{texture.Height} texture takes a CV_8UC4 matrix of that size, not {mat.Cols}x{mat.Rows} {mat.Type()}.", nameof(mat));
    }
}
