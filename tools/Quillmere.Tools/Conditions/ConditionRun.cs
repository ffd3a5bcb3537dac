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
        TextWriter? trace = null, string? saveFolder = null)
    {
        if (saveFolder is not null) Directory.CreateDirectory(saveFolder);
        var clip = condition.Clip();
        using var painter = new ConditionPainter(condition, player, bystander, seed);
        using var reader = new GestureReader(TriggerMode.Game);
        pipeline.Reset();
        var fires = new List<int>();
        var arrivals = new List<(int Frame, int? Found)>();
        bool inView = false;
        int other = 0;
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
                if (!step.Tracked) continue;
                var points = step.Sets[0];
                bool onPlayer = truth is not null && OnFace(points, truth);
                if (onPlayer && arrivals.Count > 0 && arrivals[^1].Found is null) arrivals[^1] = (arrivals[^1].Frame, f);
                if (!onPlayer) other++;
                if (verdict.Fired) fires.Add(f);
                trace?.WriteLine(FormattableString.Invariant($"{f,4} {script.Phase,-12} {(onPlayer ? "player" : "OTHER ")} fit {pipeline.Tracker.getFitScores()[0]:F3} {reader.Describe()}{(verdict.Fired ? " FIRED" : "")}"));
                if (verdict.SearchAgain) pipeline.Reset();
            }
        }
        return new ConditionRun(Path.GetFileName(player.ImagePath!), condition.Name, fires,
            arrivals.Select(a => a.Found - a.Frame).ToList(), other, 0);
    }

    // The tracked nose within half an eye distance of the face's true nose.
    private static bool OnFace(Point2d[] points, Point2d[] truth)
    {
        double eyes = LandmarkLayout.Distance(truth[LandmarkLayout.LeftEyeCentre], truth[LandmarkLayout.RightEyeCentre]);
        return LandmarkLayout.Distance(points[LandmarkLayout.NoseTip], truth[LandmarkLayout.NoseTip]) < 0.5 * eyes;
    }

    private static bool WhollyInView(Point2d[] slots) =>
        slots.All(p => p.X >= 0 && p.Y >= 0 && p.X < Condition.FrameSize.Width && p.Y < Condition.FrameSize.Height);
}
