namespace Quillmere.Engine;

/// <summary>A UI part the pointer can press: it tints the image on its object and can be switched off.</summary>
public abstract class Selectable : UIElement
{
    /// <summary>Whether presses are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint while idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while held down.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool Held;

    internal Color CurrentTint => !Interactable ? DisabledColor : Held ? PressedColor : NormalColor;

    /// <summary>Acts as if clicked (tests and command-line options use this); ignored when not interactable or inactive.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnPressed();
    }

    /// <summary>What a press does.</summary>
    protected abstract void OnPressed();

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
