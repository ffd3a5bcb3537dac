namespace Quillmere.Engine;

/// <summary>
/// A UI part the pointer and the keyboard can press. It shows its state on the image of its object: a tint, or a
/// picture of its own for each state (hovered, held, focused by the keys), and can be switched off.
/// </summary>
public abstract class Selectable : UIElement
{
    /// <summary>Whether presses are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint while idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = Color.White;

    /// <summary>Tint while held down.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The picture shown instead of the image's own while the pointer is over it; none keeps the image's.</summary>
    public Texture2D? HighlightedTexture { get; set; }

    /// <summary>The picture shown while held down; none keeps the image's.</summary>
    public Texture2D? PressedTexture { get; set; }

    /// <summary>
    /// The picture shown while the keys have moved the focus to it; without one a ring is drawn around it, so the
    /// focus always shows.
    /// </summary>
    public Texture2D? FocusedTexture { get; set; }

    /// <summary>How far the object's children (a label) move while it is held down, reference pixels, y up.</summary>
    public System.Numerics.Vector2 PressedOffset { get; set; }

    internal bool Held;
    internal bool Hovered;
    internal bool ShowsFocus;

    /// <summary>What it shows now.</summary>
    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : Held ? SelectionState.Pressed
        : ShowsFocus ? SelectionState.Focused
        : Hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted or SelectionState.Focused => HighlightedColor,
        _ => NormalColor,
    };

    internal Texture2D? CurrentTexture(Texture2D? normal) => State switch
    {
        SelectionState.Pressed => PressedTexture ?? normal,
        SelectionState.Focused => FocusedTexture ?? HighlightedTexture ?? normal,
        SelectionState.Highlighted => HighlightedTexture ?? normal,
        _ => normal,
    };

    /// <summary>Acts as if clicked (tests and command-line options use this); ignored when not interactable or inactive.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnPressed();
    }

    /// <summary>What a press does.</summary>
    protected abstract void OnPressed();

    /// <summary>Moves the value along by a key (a slider's Left and Right); false when there is none to move.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>Calls every handler of <paramref name="handlers"/>, each in its own guard.</summary>
    protected void RaiseGuarded(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { call(handler); }
            catch (Exception e) { ReportFailure(handler.Method.Name, e); }
        }
    }

    internal override void Draw(IRenderBackend backend, ScreenRect area, float scale) { }
}
