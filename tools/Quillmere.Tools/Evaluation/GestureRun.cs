using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>What a trigger did over one face's clip.</summary>
/// <param name="Fires">The frames on which a gesture fired.</param>
/// <param name="Seeds">The frames on which the pipeline started to follow a face.</param>
/// <param name="Level">The trigger's firing level at the end (game mode).</param>
public sealed record GestureRun(IReadOnlyList<int> Fires, IReadOnlyList<int> Seeds, double Level)
{
    /// <summary>
    /// Plays <paramref name="face"/> through <paramref name="clip"/> to the trigger of <paramref name="mode"/>, wired
    /// as the game wires it; null when the pipeline's first search did not find the face.
    /// </summary>
    public static GestureRun? Play(GestureSession session, LabelledFace face, GestureClip clip, GestureMode mode, int seed,
        LabelledFace? bystander = null, BrowTriggerSettings? settings = null)
    {
        var fires = new List<int>();
        var seeds = new List<int>();
        var classic = new ClassicBrowRule();
        var game = new BrowTrigger(settings);
        // The start card asks the player to raise their brows once.
        game.StartRangeCalibration();
        bool played = session.Run(face, clip, seed, (f, frame) =>
        {
            if (frame.Step.Seeded)
            {
                seeds.Add(f);
                game.Restart();
            }
            if (frame.Tracked is not { } points) return false;
            if (mode == GestureMode.Classic)
            {
                var (left, right) = GestureRatio.Of(points);
                if (classic.Evaluate((float)left, (float)right)) fires.Add(f);
                return false;
            }
            var verdict = game.Observe(FaceMeasures.Of(points), f / GestureClip.FramesPerSecond);
            if (verdict.Fired) fires.Add(f);
            return verdict.FitLost;
        }, bystander);
        return played ? new GestureRun(fires, seeds, game.Level) : null;
    }
}
