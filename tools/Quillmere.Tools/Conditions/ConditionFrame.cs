namespace Quillmere.Tools.Conditions;

/// <summary>Where a hand covers the player's face.</summary>
public enum HandSpot
{
    /// <summary>No hand.</summary>
    None,

    /// <summary>Over the image-left eye.</summary>
    LeftEye,

    /// <summary>Over the image-right eye.</summary>
    RightEye,

    /// <summary>Over the mouth.</summary>
    Mouth,
}

/// <summary>One frame of a conditions clip: the player, the bystander, a hand, the light and the blur.</summary>
/// <param name="Player">The player's face.</param>
/// <param name="Bystander">The other face, or null when there is none in view.</param>
/// <param name="Raise">Index of the player's deliberate raise this frame belongs to, or -1.</param>
/// <param name="Phase">What the frame stands for (still, raise, blink, talk, hand...).</param>
/// <param name="Hand">Where a hand is held.</param>
/// <param name="HandCover">How far the hand has come over its spot (0: beside the face, 1: over it).</param>
/// <param name="Gain">The light on the whole picture (1: as photographed).</param>
/// <param name="SideLamp">A lamp from the image left: the light falls from 1 + this to 1 − this across the face.</param>
/// <param name="Blur">Length of the motion blur on the faces, in eye distances (0: sharp).</param>
/// <param name="BlurDegrees">Direction of the blur (0: across, 90: up and down).</param>
public readonly record struct ConditionFrame(FaceState Player, FaceState? Bystander, int Raise, string Phase, HandSpot Hand = HandSpot.None,
    double HandCover = 0, double Gain = 1, double SideLamp = 0, double Blur = 0, double BlurDegrees = 0);
