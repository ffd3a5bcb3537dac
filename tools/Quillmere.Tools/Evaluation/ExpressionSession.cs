using OpenCvSharp;
using Quillmere.DemoFace;
using Quillmere.Face.Gestures;
using Quillmere.Face.Images;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>What one person's expression sequence did to a trigger: gestures on their raises, gestures on everything else.</summary>
/// <param name="Person">Who.</param>
/// <param name="Raises">The number of raised-brow stretches (the first is the start card's).</param>
/// <param name="RaisesOnce">Raised-brow stretches that fired exactly once.</param>
/// <param name="FalseBy">Gestures outside the raises, by the expression or light on screen when they fired.</param>
public sealed record ExpressionResult(string Person, int Raises, int RaisesOnce, IReadOnlyDictionary<string, int> FalseBy)
{
    /// <summary>Every raise fired once and nothing else fired.</summary>
    public bool Ok => RaisesOnce == Raises && FalseBy.Count == 0;
}

/// <summary>
/// A person photographed with several expressions (the data set's "normal", "surprised" with the brows raised, and
/// others) played as a camera: every photograph aligned onto the neutral one by the points an expression leaves
/// (eye corners, nose), so that only the expression changes; the neutral face between the others; each change a
/// cross-fade of a few frames; fresh sensor noise on every frame. Raises should fire once each, nothing else ever.
/// </summary>
public static class ExpressionSession
{
    /// <summary>The photograph with the brows raised.</summary>
    public const string Raised = "surprised";

    /// <summary>The neutral photograph.</summary>
    public const string Neutral = "normal";

    /// <summary>The other expressions and lights played, in order; each must not fire.</summary>
    public static readonly string[] Others = ["happy", "sad", "sleepy", "wink", "glasses", "noglasses", "centerlight", "leftlight", "rightlight"];

    private const int Fade = 4;
    private const int RaisedCount = 5;
    // Eye corners, the nose's bridge and its base: what an expression moves least.
    private static readonly int[] StablePoints = [36, 39, 42, 45, 27, 28, 29, 30, 31, 33, 35];

    /// <summary>The people of <paramref name="folder"/> (one folder each) who have a neutral and a raised photograph.</summary>
    public static List<(string Person, Dictionary<string, LabelledFace> Photos)> People(string folder)
    {
        return DatasetReader.Read(folder).Where(f => f.ImagePath is not null)
            .GroupBy(f => Path.GetFileName(Path.GetDirectoryName(f.ImagePath!))!)
            .Select(g => (g.Key, g.ToDictionary(f => Condition(f.ImagePath!), f => f)))
            .Where(p => p.Item2.ContainsKey(Neutral) && p.Item2.ContainsKey(Raised))
            .OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Plays one person's sequence to a trigger of <paramref name="mode"/> on <paramref name="pipeline"/>, reading <paramref name="gesture"/>
    /// (the surprised photograph's mouth is opened wide, so it stands for the mouth's gesture too); null when the face was not found.
    /// </summary>
    public static ExpressionResult? Play(FacePipeline pipeline, string person, Dictionary<string, LabelledFace> photos, TriggerMode mode, int seed,
        TextWriter? trace = null, FaceGesture gesture = FaceGesture.Brows)
    {
        using var neutral = ImageFile.Read(photos[Neutral].ImagePath!, ImreadModes.Grayscale);
        var aligned = new Dictionary<string, Mat>();
        try
        {
            foreach (var (condition, photo) in photos)
                aligned[condition] = condition == Neutral ? neutral.Clone() : Align(photo, photos[Neutral], neutral.Size());
            var script = Script(photos.Keys);
            using var reader = new GestureReader(mode, gesture: gesture);
            var rng = new RNG((ulong)seed * 104_729 + 7);
            var fires = new List<int>();
            pipeline.Reset();
            reader.Prepare(pipeline);
            using var frame = new Mat();
            for (int f = 0; f < script.Count; f++)
            {
                var (from, to, mix, _) = script[f];
                Cv2.AddWeighted(aligned[from], 1 - mix, aligned[to], mix, 0, frame);
                using var noisy = SensorNoise.Add(frame, rng);
                var step = pipeline.Process(noisy);
                if (f == 0 && !step.Tracked) return null;
                var verdict = reader.Read(step, f / GestureClip.FramesPerSecond);
                if (step.Tracked)
                {
                    if (verdict.Fired) fires.Add(f);
                    trace?.WriteLine(FormattableString.Invariant($"{f,4} {script[f].From}->{script[f].To} {script[f].Mix:F2} {reader.Describe()} {FaceMeasures.Of(step.Sets[0])}{(verdict.Fired ? " FIRED" : "")}"));
                }
                verdict.ApplyTo(pipeline);
            }
            return Score(person, script, fires);
        }
        finally
        {
            foreach (var image in aligned.Values) image.Dispose();
        }
    }

    // Each frame: the photograph faded from, the one faded to, how far, and the raise it belongs to (−1: none).
    private static List<(string From, string To, double Mix, int Raise)> Script(IEnumerable<string> available)
    {
        var frames = new List<(string, string, double, int)>();
        void Hold(string condition, int count, int raise = -1)
        {
            for (int k = 0; k < count; k++) frames.Add((condition, condition, 0, raise));
        }
        void Change(string from, string to, int raise = -1)
        {
            for (int k = 1; k <= Fade; k++) frames.Add((from, to, (double)k / Fade, raise));
        }
        Hold(Neutral, 60);
        for (int r = 0; r < RaisedCount; r++)
        {
            Change(Neutral, Raised, r);
            Hold(Raised, 16, r);
            Change(Raised, Neutral, r);
            Hold(Neutral, 40);
        }
        foreach (var other in Others.Where(available.Contains))
        {
            Change(Neutral, other);
            Hold(other, 40);
            Change(other, Neutral);
            Hold(Neutral, 40);
        }
        return frames;
    }

    private static ExpressionResult Score(string person, List<(string From, string To, double Mix, int Raise)> script, List<int> fires)
    {
        int once = 0;
        var counted = new HashSet<int>();
        for (int r = 0; r < RaisedCount; r++)
        {
            int start = script.FindIndex(s => s.Raise == r), end = script.FindLastIndex(s => s.Raise == r) + GestureScore.LateFrames;
            var inside = fires.Where(f => f >= start && f < end).ToList();
            counted.UnionWith(inside);
            if (inside.Count == 1) once++;
        }
        var falseBy = fires.Where(f => !counted.Contains(f))
            .GroupBy(f => script[f].To == Neutral ? script[f].From : script[f].To)
            .ToDictionary(g => g.Key, g => g.Count());
        return new ExpressionResult(person, RaisedCount, once, falseBy);
    }

    // The photograph moved onto the neutral one by the similarity that best matches their stable points.
    private static Mat Align(LabelledFace photo, LabelledFace neutral, Size size)
    {
        using var image = ImageFile.Read(photo.ImagePath!, ImreadModes.Grayscale);
        using var from = InputArray.Create(StablePoints.Select(k => new Point2f((float)photo.Labels[k].X, (float)photo.Labels[k].Y)).ToArray());
        using var to = InputArray.Create(StablePoints.Select(k => new Point2f((float)neutral.Labels[k].X, (float)neutral.Labels[k].Y)).ToArray());
        using var similarity = Cv2.EstimateAffinePartial2D(from, to)
            ?? throw new InvalidDataException($"{photo.PtsPath}: its points cannot be aligned onto {neutral.PtsPath}");
        var aligned = new Mat();
        Cv2.WarpAffine(image, aligned, similarity, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        return aligned;
    }

    // "subject02.surprised.png" is the condition "surprised".
    private static string Condition(string imagePath)
    {
        var name = Path.GetFileNameWithoutExtension(imagePath);
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }
}
