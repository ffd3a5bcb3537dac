namespace Quillmere.Face.Gestures;

/// <summary>The deliberate movement of the face that makes the body jump.</summary>
public enum FaceGesture
{
    /// <summary>Both eyebrows raised (the default).</summary>
    Brows,

    /// <summary>The mouth opened wide and held a moment, for a player whose brows hardly move.</summary>
    Mouth,
}
