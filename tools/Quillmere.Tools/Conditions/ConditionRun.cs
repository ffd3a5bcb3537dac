using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Conditions;

/// <summary>What one face did under one condition: the gestures, where the face was followed, and the hints shown.</summary>
/// <param name="Face">The player's photograph.</param>
/// <param name="ConditionName">The condition's name.</param>
/// <param name="Fires">The frames on which a gesture fired.</param>
/// <param name="FindFrames">For each time the player came into view, the frames until the game followed them (null: never).</param>
/// <param name="OtherFrames">Frames on which the game followed a face that was not the player's.</param>
/// <param name="HintFrames">Frames on which the game told the player to come closer (or another hint).</param>
public sealed record ConditionRun(string Face, string ConditionName, IReadOnlyList<int> Fires, IReadOnlyList<int?> FindFrames, int OtherFrames, int HintFrames)
{
    /// <summary>
    /// Plays <paramref name="condition"/>'s clip of <paramref name="player"/> (beside <paramref name="bystander"/> where the
    /// condition has one) through <paramref name="pipeline"/> and the game's trigger, frame by frame as the game runs them.
    /// </summary>
    public static ConditionRun Play(FacePipeline pipeline, Condition condition, LabelledFace player, LabelledFace? bystander, int seed,
        TextWriter? trace = null, string? saveFolder = null, FaceGesture gesture = FaceGesture.Brows)
    {
        if (saveFolder is not null) Directory.CreateDirectory(saveFolder);
        var clip = ClipFor(condition, gesture);
        using var painter = new ConditionPainter(condition, player, bystander, seed);
        using var reader = new GestureReader(TriggerMode.Game, gesture: gesture);
        pipeline.Reset();
        reader.Prepare(pipeline);
        var fires = new List<int>();
        var arrivals = new List<(int Frame, int? Found)>();
        bool inView = false;
        int other = 0, hinted = 0;
        for (int f = 0; f < clip.Frames.Count; f++)
        {
            var script = clip.Frames[f];
            var (frame, truth, _) = painter.Paint(script);
            using (frame)
            {
                bool whole = truth is not null && WhollyInView(truth);
                if (whole && !inView) arrivals.Add((f, null));
                inView = whole || (inView && script.Player.Present);
                if (saveFolder is not null) Cv2.ImWrite(Path.Combine(saveFolder, FormattableString.Invariant($"{condition.Name}-{f:D4}.png")), frame);
                var step = pipeline.Process(frame);
                if (step.Seeded) trace?.WriteLine(FormattableString.Invariant($"{f,4} face found: {string.Join(", ", pipeline.LastFaces.Select(r => $"{r.Width} px at ({r.X}, {r.Y})"))}"));
                var verdict = reader.Read(step, ConditionClip.Seconds(f));
                if (reader.Hint != FaceHint.None) hinted++;
                if (step.Tracked)
                {
                    // Found once any face followed is the player's; followed wrongly when the face read as the player's is another.
                    bool found = truth is not null && step.Sets.Any(s => OnFace(s, truth));
                    if (found && arrivals.Count > 0 && arrivals[^1].Found is null) arrivals[^1] = (arrivals[^1].Frame, f);
                    bool onPlayer = truth is not null && OnFace(step.Sets[0], truth);
                    if (!onPlayer && (reader.PlayerChosen || step.Sets.Count == 1)) other++;
                    if (verdict.Fired) fires.Add(f);
                    trace?.WriteLine(FormattableString.Invariant($"{f,4} {script.Phase,-12} {(onPlayer ? "player" : "OTHER ")} fit {string.Join("/", pipeline.Tracker.getFitScores().Select(x => x.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))} {reader.Describe()}{(verdict.Fired ? " FIRED" : "")}"));
                }
                verdict.ApplyTo(pipeline);
            }
        }
        return new ConditionRun(Path.GetFileName(player.ImagePath!), condition.Name, fires,
            arrivals.Select(a => a.Found - a.Frame).ToList(), other, hinted);
    }

    /// <summary>
    /// The clip <paramref name="condition"/>'s player acts for <paramref name="gesture"/>: for the mouth's, every deliberate
    /// raise of the brows is the mouth opened wide instead (over the same frames, as far as the raise went).
    /// </summary>
    public static ConditionClip ClipFor(Condition condition, FaceGesture gesture)
    {
        var clip = condition.Clip();
        if (gesture != FaceGesture.Mouth) return clip;
        double height = clip.Frames.Where(f => f.Raise >= 0).Select(f => f.Player.Raise).DefaultIfEmpty(1).Max();
        return clip.Each((_, frame) => frame.Raise < 0 ? frame : frame with
        {
            Player = frame.Player with { Raise = 0, Mouth = Math.Max(frame.Player.Mouth, MouthOpening * frame.Player.Raise / height) },
        });
    }

    /// <summary>How far the mouth's deliberate gesture opens it, in eye distances.</summary>
    public const double MouthOpening = 0.5;

    // The tracked nose within half an eye distance of the face's true nose.
    private static bool OnFace(Point2d[] points, Point2d[] truth)
    {
        double eyes = LandmarkLayout.EyeDistance(truth);
        return LandmarkLayout.Distance(points[LandmarkLayout.NoseTip], truth[LandmarkLayout.NoseTip]) < 0.5 * eyes;
    }

    private static bool WhollyInView(Point2d[] slots) =>
        slots.All(p => p.X >= 0 && p.Y >= 0 && p.X < Condition.FrameSize.Width && p.Y < Condition.FrameSize.Height);
}
