using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>
/// The screens' keys on the desktop: Esc opens and closes the option box (which pauses the game), Enter presses
/// the start card's Start and the game-over card's "Play again", F11 switches between a window and the whole display.
/// </summary>
public sealed class ScreenKeys : Component
{
    /// <summary>The screens whose buttons the keys press.</summary>
    public UiManager ui = null!;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11)) Screen.ToggleFullScreen();
        if (Input.GetKeyDown(Key.Escape)) ui.optionBtn.Press();
        if (!Input.GetKeyDown(Key.Enter) || ui.OptionsOpen) return;
        if (ui.startPanel.ActiveSelf) ui.startBtn.Press();
        else if (ui.overPanel.ActiveSelf) ui.nextBtn.Press();
    }
}
