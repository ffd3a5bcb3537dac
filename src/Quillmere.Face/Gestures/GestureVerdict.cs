namespace Quillmere.Face.Gestures;

/// <summary>What one frame of the followed face did to the <see cref="GestureReader"/>.</summary>
/// <param name="Fired">A gesture fired on this frame.</param>
/// <param name="SearchAgain">The fit has lost the face's features: the pipeline should forget the face and search for it afresh, after this step.</param>
/// <param name="LearnAgain">The face's resting look was no longer found: the reader has begun to learn the face afresh.</param>
public readonly record struct GestureVerdict(bool Fired, bool SearchAgain, bool LearnAgain)
{
    /// <summary>Nothing happened.</summary>
    public static readonly GestureVerdict None = new(false, false, false);
}
