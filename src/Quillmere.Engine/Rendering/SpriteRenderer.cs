namespace Quillmere.Engine;

/// <summary>A flat quad centred on its object, as large as the object's world scale, coloured or textured, drawn by orthographic cameras.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The quad's colour (the tint of its texture).</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>The texture, or null for a plain coloured quad.</summary>
    public Texture2D? Texture
    {
        get => Material.MainTexture;
        set => Material.MainTexture = value;
    }
}
