namespace Quillmere.Face.Gestures;

/// <summary>What one frame of the player's face did to a <see cref="BrowTrigger"/>.</summary>
/// <param name="Fired">A gesture fired on this frame.</param>
/// <param name="FitLost">The fit has lost the brows (they read far below rest for a while): find the face again.</param>
public readonly record struct BrowVerdict(bool Fired, bool FitLost)
{
    /// <summary>Nothing happened.</summary>
    public static readonly BrowVerdict None = new(false, false);
}
