using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Actions;

/// <summary>
/// The actions every scene shares, on the keys of <see cref="ActionMap"/>: F11 switches the full screen, Esc goes
/// back, Tab and the arrows move the focus among the buttons on screen (starting at the screen's main button), Enter
/// presses the focused button or else the main one. A scene can keep some actions for itself for a while (the game
/// keeps Up for the jump, and every key of the focus in flight).
/// </summary>
public sealed class MenuActions : Component
{
    private static readonly (GameAction Action, Vector2 Direction)[] Directions =
    [
        (GameAction.Up, new Vector2(0f, -1f)), (GameAction.Down, new Vector2(0f, 1f)),
        (GameAction.Left, new Vector2(-1f, 0f)), (GameAction.Right, new Vector2(1f, 0f)),
    ];

    /// <summary>The screen's main button now (Enter presses it while nothing has the focus); null: none.</summary>
    public Func<Selectable?>? mainButton;

    /// <summary>What Esc does here; null: nothing.</summary>
    public Action? back;

    /// <summary>The actions the scene takes for itself now; null: none.</summary>
    public Func<GameAction, bool>? keptByTheScene;

    /// <summary>A text that Up and Down (and Page Up, Page Down) scroll, instead of moving the focus.</summary>
    public ScrollView? scrollView;

    /// <inheritdoc />
    protected override void Update()
    {
        if (ActionMap.WentDown(GameAction.FullScreen)) Screen.ToggleFullScreen();
        if (Acts(GameAction.Back)) back?.Invoke();
        if (Acts(GameAction.Confirm) && !UiFocus.Press()) mainButton?.Invoke()?.Press();
        if (Acts(GameAction.NextItem)) MoveFocus(() => UiFocus.Move(1));
        if (Acts(GameAction.PreviousItem)) MoveFocus(() => UiFocus.Move(-1));
        if (scrollView is not null && Scrolled() is var notches && notches != 0)
        {
            scrollView.Scroll(notches);
            return;
        }
        foreach (var (action, direction) in Directions)
            if (Acts(action)) MoveFocus(() => UiFocus.Move(direction));
    }

    private bool Acts(GameAction action) => ActionMap.WentDown(action) && keptByTheScene?.Invoke(action) != true;

    private float Scrolled() =>
        (Input.GetKeyDown(Key.Down) ? 1 : 0) - (Input.GetKeyDown(Key.Up) ? 1 : 0)
        + 6 * ((Input.GetKeyDown(Key.PageDown) ? 1 : 0) - (Input.GetKeyDown(Key.PageUp) ? 1 : 0));

    // The first key of the focus shows it on the main button, where Enter would act.
    private void MoveFocus(Func<bool> move)
    {
        if (UiFocus.Current is null && mainButton?.Invoke() is { IsActiveAndEnabled: true, Interactable: true } main)
        {
            UiFocus.Set(main);
            return;
        }
        move();
    }
}
