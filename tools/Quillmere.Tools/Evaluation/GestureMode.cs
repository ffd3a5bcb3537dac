namespace Quillmere.Tools.Evaluation;

/// <summary>Which trigger a gesture clip is played to.</summary>
public enum GestureMode
{
    /// <summary>The classic rule: ten sets calibrate, 12 % either way fires.</summary>
    Classic,

    /// <summary>The game's trigger, as the game wires it (the start card's calibrating raise, a new rest for every face found).</summary>
    Game,
}
