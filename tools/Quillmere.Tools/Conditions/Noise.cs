using OpenCvSharp;

namespace Quillmere.Tools.Conditions;

/// <summary>Seeded Gaussian noise for the painted frames (OpenCV's own generator is per thread and unseeded).</summary>
public static class Noise
{
    /// <summary>A new CV_32FC1 picture of <paramref name="size"/>, zero-mean noise of <paramref name="sigma"/> drawn from <paramref name="rng"/>.</summary>
    public static Mat Gaussian(Size size, double sigma, RNG rng)
    {
        var noise = new Mat(size, MatType.CV_32FC1);
        using var mean = InputArray.Create(Scalar.All(0));
        using var deviation = InputArray.Create(Scalar.All(sigma));
        rng.Fill(noise, DistributionType.Normal, mean, deviation);
        return noise;
    }
}
