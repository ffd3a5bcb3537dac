using OpenCvSharp;

namespace Quillmere.DemoFace;

/// <summary>
/// Gaussian sensor noise, as a webcam's picture has it, on the synthetic frames of the demo face and the tools' clips.
/// An instance serves RGBA frames (alpha untouched), seedable: a few noise fields a little larger than the frame are
/// made once, and each frame adds a window of one of them at a random offset, which costs two saturating passes and no
/// allocation; the draws come in frame order on one thread, applying them may happen elsewhere. The static copies
/// draw fresh noise for every pixel of a grey frame: from a seed per frame (a frame that repeats exactly), or from
/// OpenCV's generator (fast enough for clips of hundreds of frames).
/// </summary>
public sealed class SensorNoise : IDisposable
{
    /// <summary>The noise's standard deviation, grey levels: about a webcam's in daylight.</summary>
    public const double Sigma = 2.0;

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

    /// <summary>A copy of the grey <paramref name="gray"/> with noise of <see cref="Sigma"/> drawn pixel by pixel from <paramref name="seed"/> (the caller owns it).</summary>
    public static Mat Add(Mat gray, int seed)
    {
        var rng = new Random(seed);
        gray.GetArray(out byte[] pixels);
        var noisy = new byte[pixels.Length];
        for (int k = 0; k < pixels.Length; k++)
        {
            double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
            double gauss = Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
            noisy[k] = (byte)Math.Clamp(Math.Round(pixels[k] + Sigma * gauss), 0, 255);
        }
        using var wrapped = Mat.FromPixelData(gray.Rows, gray.Cols, MatType.CV_8UC1, noisy);
        return wrapped.Clone();
    }

    /// <summary>A copy of the grey <paramref name="gray"/> with noise of <see cref="Sigma"/> drawn by <paramref name="rng"/> (the caller owns it).</summary>
    public static Mat Add(Mat gray, RNG rng)
    {
        using var noise = new Mat(gray.Size(), MatType.CV_16SC1);
        using var mean = InputArray.Create(Scalar.All(0));
        using var deviation = InputArray.Create(Scalar.All(Sigma));
        rng.Fill(noise, DistributionType.Normal, mean, deviation);
        using var wide = new Mat();
        gray.ConvertTo(wide, MatType.CV_16SC1);
        Cv2.Add(wide, noise, wide);
        var noisy = new Mat();
        wide.ConvertTo(noisy, MatType.CV_8UC1);
        return noisy;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var m in raise) m?.Dispose();
        foreach (var m in lower) m?.Dispose();
    }
}
