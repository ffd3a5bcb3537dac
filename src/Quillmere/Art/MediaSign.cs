namespace Quillmere.Art;

/// <summary>The signs of a camera's controls, which no player mistakes for the game's own Resume.</summary>
public enum MediaSign
{
    /// <summary>Play.</summary>
    Play,
    /// <summary>Pause.</summary>
    Pause,
    /// <summary>Stop.</summary>
    Stop,
}
