using OpenCvSharp;

namespace Quillmere.Tools.Evaluation;

/// <summary>Fresh Gaussian sensor noise on a grey frame, drawn by OpenCV (clips have hundreds of frames; the per-pixel draw of the still-face tests is too slow for them).</summary>
public static class ClipNoise
{
    /// <summary>Standard deviation of the noise, grey levels.</summary>
    public const double Sigma = 2;

    /// <summary>A noisy copy of <paramref name="gray"/> (the caller owns it), drawn from <paramref name="rng"/>.</summary>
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
}
