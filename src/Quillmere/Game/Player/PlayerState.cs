namespace Quillmere.Game.Player;

/// <summary>The flight's state.</summary>
public enum PlayerState
{
    /// <summary>Before the first jump; the course does not spawn.</summary>
    Start = 0,
    /// <summary>Flying.</summary>
    Game = 1,
    /// <summary>Crashed; waits for a revival or a scene reload.</summary>
    Death = 2,
}
