using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Training;

/// <summary>The detector offsets: where, and how large, the reference shape lies relative to a detected box.</summary>
public sealed record DetectorOffsets(double X, double Y, double Z, int Boxes, int Faces);

/// <summary>Fits the detector offsets over training faces with the pipeline's own cascade settings.</summary>
public static class DetectorCalibration
{
    /// <summary>Averages (shape centre − box centre) / box width and scale / box width over every box that matches its labels.</summary>
    public static DetectorOffsets Calibrate(IReadOnlyList<LabelledFace> faces, float[] reference, string cascadePath, Action<string> progress)
    {
        // The faces run in parallel instead of the cascade's own threads, so the offsets do not change with the core count.
        (double X, double Y, double Z, int Count)[] sums;
        using (new OneOpenCvThread())
            sums = Measure(faces, reference, cascadePath, progress);
        int boxesFound = sums.Sum(s => s.Count);
        if (boxesFound == 0)
            throw new InvalidOperationException("the cascade matched no labelled face; cannot fit the detector offsets");
        return new DetectorOffsets(
            sums.Sum(s => s.X) / boxesFound, sums.Sum(s => s.Y) / boxesFound, sums.Sum(s => s.Z) / boxesFound, boxesFound, faces.Count);
    }

    // Per face, in the faces' order: the offsets of its matching box, or nothing.
    private static (double X, double Y, double Z, int Count)[] Measure(IReadOnlyList<LabelledFace> faces, float[] reference, string cascadePath, Action<string> progress)
    {
        var sums = new (double X, double Y, double Z, int Count)[faces.Count];
        int done = 0;
        using var cascades = new ThreadLocal<CascadeClassifier>(() => new CascadeClassifier(cascadePath), trackAllValues: true);
        Parallel.For(0, faces.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, f =>
        {
            var face = faces[f];
            using var gray = ImageFile.TryRead(face.ImagePath!, ImreadModes.Grayscale, out _);
            if (gray is null) return;
            var (padded, shift) = FramePadding.Pad(gray, face.Labels);
            using (padded)
            {
                var slots = face.Slots.Select(p => p + shift).ToArray();
                var boxes = CascadeSettings.FaceCamera.Search(cascades.Value!, padded);
                var box = boxes.FirstOrDefault(b => LabelledBox.Matches(b, slots));
                if (box.Width > 0)
                {
                    var (a, b) = ReferenceWindow.Similarity(reference, slots);
                    double scale = Math.Sqrt(a * a + b * b);
                    double cx = slots.Average(p => p.X), cy = slots.Average(p => p.Y);
                    sums[f] = ((cx - (box.X + box.Width * 0.5)) / box.Width, (cy - (box.Y + box.Height * 0.5)) / box.Width, scale / box.Width, 1);
                }
            }
            int count = Interlocked.Increment(ref done);
            if (count % 1000 == 0) progress($"detector: {count}/{faces.Count} faces");
        });
        foreach (var c in cascades.Values) c.Dispose();
        return sums;
    }
}
