using OpenCvSharp;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>A synthetic gray frame with a bright round spot at every landmark, and templates that look for such spots.</summary>
internal static class SpotScene
{
    /// <summary>The square reference shape, centred on the origin.</summary>
    internal static readonly double[] Square = [-10, -10, 10, -10, 10, 10, -10, 10];

    /// <summary>A gray frame, dark with a Gaussian spot of <paramref name="sigma"/> pixels at each point.</summary>
    internal static Mat Frame(int width, int height, IEnumerable<Point2d> spots, double sigma = 4)
    {
        var pixels = new float[height, width];
        foreach (Point2d spot in spots)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    double d2 = (x - spot.X) * (x - spot.X) + (y - spot.Y) * (y - spot.Y);
                    pixels[y, x] += (float)(200 * Math.Exp(-d2 / (2 * sigma * sigma)));
                }
        }
        var frame = new Mat(height, width, MatType.CV_8UC1);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                frame.Set(y, x, (byte)Math.Min(255, 20 + pixels[y, x]));
        return frame;
    }

    /// <summary>A size × size Gaussian blob template.</summary>
    internal static float[,] Blob(int size, double sigma)
    {
        var t = new float[size, size];
        double c = (size - 1) / 2.0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t[y, x] = (float)Math.Exp(-((x - c) * (x - c) + (y - c) * (y - c)) / (2 * sigma * sigma));
        return t;
    }

    /// <summary>The reference placed with <paramref name="scale"/> about <paramref name="centre"/>.</summary>
    internal static Point2d[] Place(double[] reference, double scale, Point2d centre) =>
        Enumerable.Range(0, reference.Length / 2)
            .Select(i => new Point2d(centre.X + scale * reference[2 * i], centre.Y + scale * reference[2 * i + 1]))
            .ToArray();
}
