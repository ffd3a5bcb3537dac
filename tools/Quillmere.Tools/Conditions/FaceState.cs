namespace Quillmere.Tools.Conditions;

/// <summary>What one face does in one frame of a conditions clip, and where it is.</summary>
/// <param name="Raise">Brow raise, as a fraction of the eye-to-brow distance.</param>
/// <param name="Lids">How far the upper lids are shut (1: shut; below 0: opened wider than at rest).</param>
/// <param name="Mouth">How far the mouth is open, of the eye distance.</param>
/// <param name="Dx">Shift to the right, in pixels of the camera frame.</param>
/// <param name="Dy">Shift down, in pixels.</param>
/// <param name="Roll">Roll of the head, degrees (positive: counter-clockwise on screen).</param>
/// <param name="Lean">Size over the clip's size (a lean towards the camera is above 1).</param>
/// <param name="Present">False while the face is out of view.</param>
public readonly record struct FaceState(double Raise = 0, double Lids = 0, double Mouth = 0, double Dx = 0, double Dy = 0, double Roll = 0,
    double Lean = 1, bool Present = true)
{
    /// <summary>A face at rest where the clip puts it.</summary>
    public static FaceState Rest { get; } = new(Raise: 0);
}
