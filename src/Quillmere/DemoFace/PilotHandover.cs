namespace Quillmere.DemoFace;

/// <summary>
/// Whether the player has taken the body from the demo face's pilot: once taken it stays the player's for the rest of
/// the session, through the scene's reloads, so each session's game scenes share one.
/// </summary>
public sealed class PilotHandover
{
    /// <summary>True once the player has taken over.</summary>
    public bool Done { get; private set; }

    /// <summary>The player takes over.</summary>
    public void Take() => Done = true;
}
