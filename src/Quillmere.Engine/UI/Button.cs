namespace Quillmere.Engine;

/// <summary>A clickable button; its look is the <see cref="Image"/> and children on its object.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on every click; each handler runs in its own guard.</summary>
    public event Action? OnClick;

    /// <inheritdoc />
    protected override void OnPressed() => RaiseGuarded(OnClick, static h => ((Action)h)());
}
