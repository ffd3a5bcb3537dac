namespace Quillmere.Face.Gestures;

/// <summary>Which rule turns the face into jumps.</summary>
public enum TriggerMode
{
    /// <summary>The game's trigger: the player's face only, a rest kept current, the player's own level.</summary>
    Game,

    /// <summary>The classic rule: every tracked set, a rest learnt once from ten sets, 12 % either way.</summary>
    Classic,
}
