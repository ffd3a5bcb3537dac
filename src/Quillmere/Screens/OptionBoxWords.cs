using Quillmere.Engine;
using Quillmere.Game.Player;

namespace Quillmere.Screens;

/// <summary>
/// Says what the option box does where it stands: over a flight it has paused it ("Paused", "Resume"); over the start
/// or game-over card nothing runs, so it is only a box of options that closes ("Options", "Close").
/// </summary>
public sealed class OptionBoxWords : Component
{
    /// <summary>The box's heading.</summary>
    public Text heading = null!;

    /// <summary>The key hint beside it.</summary>
    public Text hint = null!;

    /// <summary>The label of the button at its foot.</summary>
    public Text closeLabel = null!;

    /// <summary>The body whose flight the box pauses.</summary>
    public PlayerController player = null!;

    /// <summary>The words for a box over a flight (<paramref name="paused"/>) or over a card.</summary>
    public static (string Heading, string Hint, string Close) Words(bool paused) =>
        paused ? ("Paused", "Esc resumes", "Resume") : ("Options", "Esc closes", "Close");

    /// <inheritdoc />
    protected override void Update()
    {
        var (title, keys, close) = Words(player.GetPlayerState == PlayerState.Game);
        heading.Value = title;
        hint.Value = keys;
        closeLabel.Value = close;
    }
}
