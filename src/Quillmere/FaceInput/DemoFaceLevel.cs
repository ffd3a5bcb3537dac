namespace Quillmere.FaceInput;

/// <summary>
/// The built-in face's firing level for the session: its first raise or the sensitivity slider sets it, and the
/// game's reloads keep it. It is not the player's, which the settings keep for the player's own face.
/// </summary>
public sealed class DemoFaceLevel
{
    /// <summary>The level, or none before one was set.</summary>
    public double? Level { get; set; }
}
