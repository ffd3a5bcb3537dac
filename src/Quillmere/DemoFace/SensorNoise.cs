using OpenCvSharp;

namespace Quillmere.DemoFace;

/// <summary>
/// Gaussian sensor noise on RGBA frames (alpha untouched), seedable. A few noise fields a little larger
/// than the frame are made once; each frame adds a window of one of them at a random offset, which costs
/// two saturating passes and no allocation. The draws come in frame order on one thread; applying them may happen elsewhere.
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

    /// <summary>The next frame's noise: which field, at which offset, for frames of <paramref name="frameSize"/>.</summary>
    public NoiseWindow Draw(Size frameSize)
    {
        var k = random.Next(FieldCount);
        return new NoiseWindow(k, new Rect(random.Next(Margin), random.Next(Margin), frameSize.Width, frameSize.Height));
    }

    /// <summary>Adds the noise of <paramref name="drawn"/> to <paramref name="rgba"/> in place; safe on any thread, since the fields are only read.</summary>
    public void Apply(Mat rgba, NoiseWindow drawn)
    {
        using var up = raise[drawn.Field][drawn.Window];
        using var down = lower[drawn.Field][drawn.Window];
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
