using System.CommandLine;
using OpenCvSharp;
using Quillmere.CommandLines;
using Quillmere.Face;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Training;

namespace Quillmere.Tools.Data;

/// <summary>
/// <c>quillmere-tools label --image IMAGE</c>: our own landmarks for a face photograph, found as the face
/// pipeline finds a face and fitted by our tracker, written as an iBUG ".pts" file beside the image
/// (the demo face's landmarks are made this way).
/// </summary>
public sealed class LabelCommand : Command
{
    private readonly Option<string> image = TypedOptions.Required("--image", "the face photograph", "IMAGE");
    private readonly Option<string?> output = TypedOptions.Optional("--out", "the .pts file to write (default: IMAGE with .pts)", "FILE");
    // One robust fit from the detector's start: the closest to the truth on the validation faces
    // (repeated calls on a still image drift), and on the portrait the labels whose warped raises
    // the tracker reads as one gesture each.
    private readonly Option<string?> fit = TypedOptions.Choice("--fit", "the tracker's fit", "robust", "robust", "default");
    private readonly Option<int> calls = TypedOptions.Whole("--calls", "tracker calls on the photograph (the first finds the face, later ones track on)", 1, least: 1);
    private readonly Option<string> model = ToolOptions.Model();
    private readonly Option<string> cascade = ToolOptions.Cascade();

    /// <summary>The verb with its options.</summary>
    public LabelCommand() : base("label", "write our own 68 landmarks of the face in a photograph as a .pts file")
    {
        foreach (var option in new Option[] { image, output, fit, calls, model, cascade }) Add(option);
        SetAction(Run);
    }

    private int Run(ParseResult options)
    {
        string imagePath = options.GetValue(image)!;
        string outputPath = options.GetValue(output) ?? Path.ChangeExtension(imagePath, ".pts");
        string modelPath = options.GetValue(model)!;
        string cascadePath = options.GetValue(cascade)!;
        foreach (var (path, what) in new[] { (imagePath, "image"), (modelPath, "model file"), (cascadePath, "cascade file") })
            if (!File.Exists(path)) throw new FileNotFoundException($"{what} not found: {path}");

        // The same landmarks on any machine: the cascade's boxes depend on its thread count.
        using var oneThread = new OneOpenCvThread();
        using var gray = ImageFile.Read(imagePath, ImreadModes.Grayscale);
        ToolCascade.Check(cascadePath);
        var settings = new FaceTrackerParams(robust: options.GetValue(fit) == "robust");
        using var pipeline = FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, settings, CascadeSettings.FaceCamera, StandardErrorLog.Instance);
        // The first call finds the face (the biggest) and fits it; later ones track on from the last shape.
        for (int k = 0; k < options.GetValue(calls); k++) pipeline.Process(gray);
        if (pipeline.Tracker.getPoints().Count == 0) throw new InvalidOperationException($"no face found in {imagePath}");
        var box = pipeline.LastFaces[0];
        PtsFile.Write(outputPath, LandmarkLayout.ToLabels(pipeline.Tracker.getPoints()[0]));
        Console.WriteLine($"wrote {outputPath}: 68 landmarks of the face at {box.X},{box.Y} ({box.Width} x {box.Height})");
        return 0;
    }
}
