namespace Quillmere.Face.Gestures;

/// <summary>What the player should change so that the face can be read; the gesture trigger holds while one stands.</summary>
public enum FaceHint
{
    /// <summary>The face can be read.</summary>
    None,

    /// <summary>No face is found, or the one found is too small to read (or small and seen failing): "Come closer to the camera".</summary>
    ComeCloser,

    /// <summary>The face is too dark to read.</summary>
    TooDark,

    /// <summary>The face is lit so brightly that its features wash out.</summary>
    TooBright,

    /// <summary>The face reaches past the picture's edge.</summary>
    MoveToMiddle,
}
