using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// Plays every face through the gesture clips in one trigger mode, on the face pipeline as the game runs it,
/// each face with another face of the set as its bystander.
/// </summary>
public static class GestureEvaluation
{
    /// <summary>One result per face, null where the first search did not find it.</summary>
    public static GestureResult?[] Measure(IReadOnlyList<LabelledFace> faces, Func<FacePipeline> pipeline, TriggerMode mode, BrowTriggerSettings? settings = null,
        FaceGesture gesture = FaceGesture.Brows)
    {
        var clip = gesture == FaceGesture.Mouth ? GestureClip.Standard().ForMouth() : GestureClip.Standard();
        var bystanderClip = gesture == FaceGesture.Mouth ? GestureClip.Bystander().ForMouth() : GestureClip.Bystander();
        var results = new GestureResult?[faces.Count];
        using var pipelines = new ThreadLocal<FacePipeline>(pipeline, trackAllValues: true);
        try
        {
            Parallel.For(0, faces.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(12, Environment.ProcessorCount) }, f =>
            {
                var session = new GestureSession(pipelines.Value!);
                var run = GestureRun.Play(session, faces[f], clip, mode, f + 1, settings: settings, gesture: gesture);
                if (run is null) return;
                // A face well apart in the set, so that the bystander is someone else.
                var other = faces[(f + faces.Count / 2) % faces.Count];
                var withBystander = faces.Count > 1 ? GestureRun.Play(session, faces[f], bystanderClip, mode, f + 1, other, settings, gesture) : null;
                results[f] = new GestureResult(GestureScore.Of(clip, run), withBystander is null ? null : GestureScore.Of(bystanderClip, withBystander), run.Level,
                    withBystander is { FollowedOther: > 0 });
                GC.Collect();
            });
        }
        finally
        {
            foreach (var p in pipelines.Values) p.Dispose();
        }
        return results;
    }
}
