using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Benchmarks;

/// <summary>What the face benches' shared options mean once parsed.</summary>
internal static class BenchChoices
{
    /// <summary>"robust" or "default" as the fit to force; null leaves the game's.</summary>
    public static bool? Robust(string? fit) => fit is null ? null : fit == "robust";

    /// <summary>
    /// The two values of --face as image and landmarks, null when it was not given. Both are read first,
    /// so a face the demo camera cannot show is an error, not a run that measures nothing.
    /// </summary>
    public static (string Image, string Landmarks)? Face(string[]? values)
    {
        if (values is not [var image, var landmarks]) return null;
        if (!File.Exists(image)) throw new FileNotFoundException($"--face: image not found: {image}");
        if (!File.Exists(landmarks)) throw new FileNotFoundException($"--face: landmarks not found: {landmarks}");
        int count = PtsFile.Read(landmarks).Length;
        if (count != LandmarkLayout.LabelCount)
            throw new InvalidDataException($"--face: {landmarks} holds {count} points, not {LandmarkLayout.LabelCount}");
        using var probe = ImageFile.TryRead(image, ImreadModes.Unchanged, out var problem) ?? throw new IOException($"--face: {problem}");
        return (image, landmarks);
    }
}
