namespace Quillmere.Engine;

/// <summary>A rectangle filled with a colour or a texture (tinted by the colour); buttons and toggles on the same object tint it or swap its texture for their state's.</summary>
public class Image : UIElement
{
    /// <summary>Fill colour, or the texture's tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture.</summary>
    public Texture2D? Texture { get; set; }

    internal override void Draw(IRenderBackend backend, ScreenRect area, float scale)
    {
        var selectable = GetComponent<Selectable>();
        var color = Color * (selectable?.CurrentTint ?? Color.White);
        if (color.A <= 0) return;
        backend.DrawRect(area, color, selectable is null ? Texture : selectable.CurrentTexture(Texture));
    }
}
