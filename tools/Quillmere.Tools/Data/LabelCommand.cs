using OpenCvSharp;
using Quillmere.Face;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Training;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Data;

/// <summary>
/// <c>quillmere-tools label --image IMAGE</c>: our own landmarks for a face photograph, found as the face
/// pipeline finds a face and fitted by our tracker, written as an iBUG ".pts" file beside the image
/// (the demo face's landmarks are made this way).
/// </summary>
public static class LabelCommand
{
    /// <summary>Usage text of the verb.</summary>
    public const string Usage =
        "label --image IMAGE [--out IMAGE.pts] [--fit robust|default] [--calls 1] [--model data/tracker_model.json] [--cascade data/haarcascade_frontalface_alt.xml]";

    /// <summary>Runs the verb; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = new CommandLine(args);
        string imagePath = options.Text("image");
        string output = options.Text("out", Path.ChangeExtension(imagePath, ".pts"));
        string modelPath = options.Text("model", Path.Combine("data", "tracker_model.json"));
        string cascadePath = options.Text("cascade", Path.Combine("data", FaceCascade.FileName));
        foreach (var (path, what) in new[] { (imagePath, "image"), (modelPath, "model file"), (cascadePath, "cascade file") })
            if (!File.Exists(path)) throw new FileNotFoundException($"{what} not found: {path}");

        // The same landmarks on any machine: the cascade's boxes depend on its thread count.
        using var oneThread = new OneOpenCvThread();
        using var gray = Cv2.ImRead(imagePath, ImreadModes.Grayscale);
        if (gray.Empty()) throw new IOException($"cannot read image {imagePath}");
        // One robust fit from the detector's start: the closest to the truth on the validation faces
        // (repeated calls on a still image drift), and on the portrait the labels whose warped raises
        // the tracker reads as one gesture each.
        string fit = options.Text("fit", "robust");
        if (fit is not ("robust" or "default")) throw new ArgumentException($"--fit must be robust or default, got '{fit}'");
        var settings = new FaceTrackerParams(robust: fit == "robust");
        using var pipeline = FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, settings, CascadeSettings.FaceCamera, StandardErrorLog.Instance);
        // The first call finds the face (the biggest) and fits it; later ones track on from the last shape.
        for (int k = 0; k < Math.Max(1, options.Integer("calls", 1)); k++) pipeline.Process(gray);
        if (pipeline.Tracker.getPoints().Count == 0) throw new InvalidOperationException($"no face found in {imagePath}");
        var box = pipeline.LastFaces[0];
        PtsFile.Write(output, LandmarkLayout.ToLabels(pipeline.Tracker.getPoints()[0]));
        Console.WriteLine($"wrote {output}: 68 landmarks of the face at {box.X},{box.Y} ({box.Width} x {box.Height})");
        return 0;
    }
}
