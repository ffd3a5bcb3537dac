using OpenCvSharp;

namespace Quillmere.Tools.Evaluation;

/// <summary>Fresh Gaussian sensor noise on an 8-bit grey frame, seeded per frame.</summary>
public static class SensorNoise
{
    /// <summary>A noisy copy (the caller owns it).</summary>
    public static Mat Add(Mat gray, double sigma, int seed)
    {
        var rng = new Random(seed);
        gray.GetArray(out byte[] pixels);
        var noisy = new byte[pixels.Length];
        for (int k = 0; k < pixels.Length; k++)
        {
            double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
            double gauss = Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
            noisy[k] = (byte)Math.Clamp(Math.Round(pixels[k] + sigma * gauss), 0, 255);
        }
        using var wrapped = Mat.FromPixelData(gray.Rows, gray.Cols, MatType.CV_8UC1, noisy);
        return wrapped.Clone();
    }
}
