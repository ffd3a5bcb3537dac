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
    /// as the game wires it; null when the pipeline's first search did not find the face.
    /// </summary>
    public static GestureRun? Play(GestureSession session, LabelledFace face, GestureClip clip, GestureMode mode, int seed,
        LabelledFace? bystander = null, BrowTriggerSettings? settings = null)
    {
        var fires = new List<int>();
        var seeds = new List<int>();
        int followedOther = 0;
        using var trigger = new TriggerUnderTest(mode, settings);
        bool played = session.Run(face, clip, seed, (f, frame) =>
        {
            if (frame.Step.Seeded)
            {
                seeds.Add(f);
                trigger.Seeded();
            }
            if (frame.Tracked is not { } points) return false;
            if (frame.TrueSlots is { } truth && !OnThePlayer(points, truth)) followedOther++;
            var (fired, searchAgain) = trigger.Frame(points, frame.Gray, f / GestureClip.FramesPerSecond);
            if (fired) fires.Add(f);
            return searchAgain;
        }, bystander);
        return played ? new GestureRun(fires, seeds, trigger.Level, followedOther) : null;
    }

    // The tracked nose within an eye distance of the player's true nose.
    private static bool OnThePlayer(Point2d[] points, Point2d[] truth)
    {
        double eyes = LandmarkLayout.Distance(truth[LandmarkLayout.LeftEyeCentre], truth[LandmarkLayout.RightEyeCentre]);
        return LandmarkLayout.Distance(points[LandmarkLayout.NoseTip], truth[LandmarkLayout.NoseTip]) < eyes;
    }
}
