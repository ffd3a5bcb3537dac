using Quillmere.Face.Pipeline;

namespace Quillmere.Face.Gestures;

/// <summary>What one frame of the followed faces did to the <see cref="GestureReader"/>, and what the pipeline's owner should do after the step.</summary>
/// <param name="Fired">A gesture fired on this frame.</param>
/// <param name="SearchAgain">The fit has lost the face's features: the pipeline should forget the face and search for it afresh, after this step.</param>
/// <param name="LearnAgain">The face's resting look was no longer found: the reader has begun to learn the face afresh.</param>
public readonly record struct GestureVerdict(bool Fired, bool SearchAgain, bool LearnAgain)
{
    /// <summary>Nothing happened.</summary>
    public static readonly GestureVerdict None = new(false, false, false);

    /// <summary>The face of this set made the player's raise: the pipeline should follow it alone from now on.</summary>
    public int? Keep { get; init; }

    /// <summary>No face is the player's yet: the pipeline should find and follow every face, so that each can raise.</summary>
    public bool FollowEveryFace { get; init; }

    /// <summary>Does to <paramref name="pipeline"/> what this verdict asks, after the step it read.</summary>
    public void ApplyTo(FacePipeline pipeline)
    {
        pipeline.FollowsEveryFace = FollowEveryFace;
        if (SearchAgain) pipeline.Reset();
        else if (Keep is { } kept) pipeline.KeepOnly(kept);
    }
}
