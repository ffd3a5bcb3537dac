using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>What a trigger did over one face's clip.</summary>
/// <param name="Fires">The frames on which a gesture fired.</param>
/// <param name="Seeds">The frames on which the pipeline started to follow a face.</param>
/// <param name="Level">The trigger's firing level at the end (game mode).</param>
/// <param name="FollowedOther">Frames on which the followed face was not the player's (its nose far from theirs).</param>
public sealed record GestureRun(IReadOnlyList<int> Fires, IReadOnlyList<int> Seeds, double Level, int FollowedOther = 0)
{
    /// <summary>
    /// Plays <paramref name="face"/> through <paramref name="clip"/> to the trigger of <paramref name="mode"/>, wired
    /// through the game's gesture reader; null when the pipeline's first search did not find the face.
    /// </summary>
    public static GestureRun? Play(GestureSession session, LabelledFace face, GestureClip clip, TriggerMode mode, int seed,
        LabelledFace? bystander = null, BrowTriggerSettings? settings = null, FaceGesture gesture = FaceGesture.Brows)
    {
        var fires = new List<int>();
        var seeds = new List<int>();
        int followedOther = 0;
        using var reader = new GestureReader(mode, settings, gesture: gesture);
        reader.Prepare(session.Pipeline);
        bool played = session.Run(face, clip, seed, (f, frame) =>
        {
            if (frame.Step.Seeded) seeds.Add(f);
            var verdict = reader.Read(frame.Step, f / GestureClip.FramesPerSecond);
            // The face read as the player's: the chosen one, or the only one followed.
            bool followed = reader.PlayerChosen || frame.Step.Sets.Count == 1;
            if (followed && frame.Tracked is { } points && frame.TrueSlots is { } truth && !OnThePlayer(points, truth)) followedOther++;
            if (verdict.Fired) fires.Add(f);
            return verdict;
        }, bystander);
        return played ? new GestureRun(fires, seeds, reader.Trigger.Level, followedOther) : null;
    }

    // The tracked nose within an eye distance of the player's true nose.
    private static bool OnThePlayer(Point2d[] points, Point2d[] truth)
    {
        double eyes = LandmarkLayout.EyeDistance(truth);
        return LandmarkLayout.Distance(points[LandmarkLayout.NoseTip], truth[LandmarkLayout.NoseTip]) < eyes;
    }
}
