namespace Quillmere.Engine;

/// <summary>
/// Keeps the keyboard's focus inside its object while the object shows (a pop-up box over a screen): the focus
/// then moves only among the selectables under it. Of several scopes showing, the one drawn last holds it.
/// </summary>
public sealed class FocusScope : Component
{
    internal override void OnAttached() => EngineContext.Current.Rendering.Ui.Register(this);

    internal override void OnDetached() => EngineContext.Current.Rendering.Ui.Unregister(this);
}
