using OpenCvSharp;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// One webcam condition of the battery: the clip the player acts, how big and where the faces are in the 640 × 480
/// frame, and what the camera does to the picture.
/// </summary>
/// <param name="Name">The condition's name on the command line and in the table.</param>
/// <param name="Description">What it stands for, in a few words.</param>
/// <param name="Clip">The clip, made afresh for each face.</param>
public sealed record Condition(string Name, string Description, Func<ConditionClip> Clip)
{
    /// <summary>A close-up: the player's eye centres this many pixels apart.</summary>
    public const double CloseUpEyes = 100;

    /// <summary>The camera frame.</summary>
    public static readonly Size FrameSize = new(640, 480);

    /// <summary>The player's size as a share of a close-up's.</summary>
    public double Size { get; init; } = 1;

    /// <summary>Where the centre of the player's face is.</summary>
    public Point2d PlayerAt { get; init; } = new(320, 250);

    /// <summary>The bystander's size as a share of a close-up's (0: no bystander).</summary>
    public double BystanderSize { get; init; }

    /// <summary>Where the centre of the bystander's face is.</summary>
    public Point2d BystanderAt { get; init; } = new(470, 230);

    /// <summary>The camera's tone curve: grey levels go as (level / 255) to this power.</summary>
    public double Gamma { get; init; } = 1;

    /// <summary>Sensor noise added to the base noise of every clip, grey levels (standard deviation).</summary>
    public double Noise { get; init; }

    /// <summary>JPEG quality of every frame (0: not compressed).</summary>
    public int JpegQuality { get; init; }

    /// <summary>
    /// At the smallest sizes the player may be told to come closer instead: the condition is met by the hint
    /// where its raises do not fire.
    /// </summary>
    public bool HintAllowed { get; init; }

    /// <summary>The player's eye distance in pixels.</summary>
    public double PlayerEyes => CloseUpEyes * Size;
}
