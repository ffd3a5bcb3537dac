namespace Quillmere.Screens;

/// <summary>
/// What the game-over card asked of the scene it reloads, held by the session across the load: to press Start at once,
/// or to press it and jump (a jump key or a click on the game flew again).
/// </summary>
public sealed class StartRequest
{
    /// <summary>What the next scene presses on its first frame.</summary>
    public enum Kind
    {
        /// <summary>Nothing: the start card waits.</summary>
        None,
        /// <summary>Start.</summary>
        Start,
        /// <summary>Start, then a jump as by a jump key.</summary>
        Jump,
    }

    /// <summary>What is asked now.</summary>
    public Kind Asked { get; set; }

    /// <summary>Takes what was asked, leaving nothing asked.</summary>
    public Kind Take()
    {
        var asked = Asked;
        Asked = Kind.None;
        return asked;
    }
}
