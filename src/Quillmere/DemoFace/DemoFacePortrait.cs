using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;

namespace Quillmere.DemoFace;

/// <summary>The demo face's photograph (RGBA) with its 68 landmarks in the iBUG layout.</summary>
public sealed class DemoFacePortrait : IDisposable
{
    /// <summary>File name of the shipped portrait.</summary>
    public const string ImageFileName = "astronaut.png";

    /// <summary>File name of the shipped portrait's landmarks.</summary>
    public const string LandmarksFileName = "astronaut.pts";

    private const int LabelCount = 68;

    private DemoFacePortrait(Mat rgba, Point2d[] labels)
    {
        Rgba = rgba;
        Labels = labels;
    }

    /// <summary>The photograph as RGBA, CV_8UC4.</summary>
    public Mat Rgba { get; }

    /// <summary>The 68 landmarks in the photograph's pixels.</summary>
    public Point2d[] Labels { get; }

    /// <summary>Loads a portrait; a missing or malformed file fails with a message naming it.</summary>
    public static DemoFacePortrait Load(string imagePath, string landmarksPath)
    {
        if (!File.Exists(imagePath)) throw new FileNotFoundException($"The demo face image {imagePath} is missing.", imagePath);
        if (!File.Exists(landmarksPath)) throw new FileNotFoundException($"The demo face landmarks {landmarksPath} are missing.", landmarksPath);
        var labels = PtsFile.Read(landmarksPath);
        if (labels.Length != LabelCount)
            throw new InvalidDataException($"{landmarksPath}: expected {LabelCount} landmarks, found {labels.Length}.");
        using var bgr = ImageFile.TryRead(imagePath, ImreadModes.Color, out var problem)
            ?? throw new InvalidDataException($"The demo face image cannot be used: {problem}.");
        var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        return new DemoFacePortrait(rgba, labels);
    }

    /// <inheritdoc />
    public void Dispose() => Rgba.Dispose();
}
