namespace Quillmere.Engine;

/// <summary>A screen region with a translucent backdrop, grouping other UI.</summary>
public sealed class Panel : Image
{
    /// <summary>Makes a panel with a dark translucent backdrop.</summary>
    public Panel() => Color = new Color(0, 0, 0, 0.55f);
}
