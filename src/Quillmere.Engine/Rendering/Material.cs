namespace Quillmere.Engine;

/// <summary>How a renderer paints: a colour and an optional main texture (tinted by the colour).</summary>
public sealed class Material
{
    /// <summary>The colour (tint when there is a texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture, or null.</summary>
    public Texture2D? MainTexture { get; set; }
}
