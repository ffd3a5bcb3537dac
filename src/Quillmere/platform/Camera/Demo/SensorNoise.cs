using OpenCvSharp;

namespace Quillmere.Platform.Camera.Demo;

/// <summary>
/// Gaussian sensor noise on RGBA frames (alpha untouched), seedable. A few noise fields a little larger
/// than the frame are made once; each frame adds a window of one of them at a random offset, which costs
/// two saturating passes and no allocation.
/// </summary>
public sealed class SensorNoise : IDisposable
{
    private const int FieldCount = 4;
    private const int Margin = 32;

    private readonly Mat[] raise = new Mat[FieldCount];
    private readonly Mat[] lower = new Mat[FieldCount];
    private readonly Random random;

    /// <summary>Noise of standard deviation <paramref name="sigma"/> grey levels for frames of <paramref name="frameSize"/>.</summary>
    public SensorNoise(Size frameSize, double sigma, int seed)
    {
        random = new Random(seed);
        var rng = new RNG((ulong)seed + 1);
        for (var k = 0; k < FieldCount; k++)
        {
            using var signed = new Mat(frameSize.Height + Margin, frameSize.Width + Margin, MatType.CV_16SC4);
            // Colour channels only, so that alpha stays 255.
            using var mean = InputArray.Create(Scalar.All(0));
            using var deviation = InputArray.Create(new Scalar(sigma, sigma, sigma, 0));
            rng.Fill(signed, DistributionType.Normal, mean, deviation);
            using var negated = new Mat();
            Cv2.Subtract(Scalar.All(0), signed, negated);
            raise[k] = new Mat();
            lower[k] = new Mat();
            signed.ConvertTo(raise[k], MatType.CV_8UC4);
            negated.ConvertTo(lower[k], MatType.CV_8UC4);
        }
    }

    /// <summary>Adds this frame's noise to <paramref name="rgba"/> in place.</summary>
    public void Apply(Mat rgba)
    {
        var k = random.Next(FieldCount);
        var window = new Rect(random.Next(Margin), random.Next(Margin), rgba.Cols, rgba.Rows);
        using var up = raise[k][window];
        using var down = lower[k][window];
        Cv2.Add(rgba, up, rgba);
        Cv2.Subtract(rgba, down, rgba);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var m in raise) m?.Dispose();
        foreach (var m in lower) m?.Dispose();
    }
}
