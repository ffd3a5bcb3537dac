/*
 * Gives drawing code one shared set of opaque colours, so changing an entry recolours everything
 * drawn from it. Rgba is immutable: Lerp and WithAlpha return new values, so blending or fading an
 * entry leaves it intact.
 */
namespace Quillmere.Art;

/// <summary>The game's few colours: warm body, green pipes, earthy ground, soft sky, dark ink.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex(0x1F2A36);
    public static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba BodyYellow = Rgba.Hex(0xFFC83D);
    public static readonly Rgba BodyShade = Rgba.Hex(0xF29B1D);
    public static readonly Rgba WingCream = Rgba.Hex(0xFFF1C4);
    public static readonly Rgba Beak = Rgba.Hex(0xFF6B3D);
    public static readonly Rgba PipeLight = Rgba.Hex(0x9BE15D);
    /// <summary>
    /// The meeting point of both blends in IconArt.PipeShade, 35% across the pipe, so the shading
    /// stays continuous if this changes.
    /// </summary>
    public static readonly Rgba PipeMid = Rgba.Hex(0x5DBB3F);
    public static readonly Rgba PipeDark = Rgba.Hex(0x2F7D32);
    public static readonly Rgba Grass = Rgba.Hex(0x7ED957);
    public static readonly Rgba GrassDark = Rgba.Hex(0x4CAF50);
    public static readonly Rgba Earth = Rgba.Hex(0xDDB67A);
    public static readonly Rgba EarthDark = Rgba.Hex(0xB98B4E);
    /// <summary>
    /// The icon's sky blends from here down to SkyBottom; halfway gives (163, 220, 246).
    /// </summary>
    public static readonly Rgba SkyTop = Rgba.Hex(0x6EC6F0);
    public static readonly Rgba SkyBottom = Rgba.Hex(0xD8F1FB);
    public static readonly Rgba Accent = Rgba.Hex(0xFF8A3D);
    public static readonly Rgba AccentDark = Rgba.Hex(0xC85A1A);
    public static readonly Rgba Calm = Rgba.Hex(0x3D8BFF);
    public static readonly Rgba CalmDark = Rgba.Hex(0x1F5FC2);
    public static readonly Rgba Muted = Rgba.Hex(0x8A96A3);
    public static readonly Rgba MutedDark = Rgba.Hex(0x5B6672);
    public static readonly Rgba Heart = Rgba.Hex(0xFF4D6D);
    /// <summary>
    /// Takes decimal channels, with alpha defaulting to 255; equals Hex(0x18222E).
    /// </summary>
    public static readonly Rgba PanelFill = new(24, 34, 46);
    public static readonly Rgba PopupFill = Rgba.Hex(0x1B2631);
    /// <summary>
    /// Equals MutedDark but is set separately, so changing one leaves the other.
    /// </summary>
    public static readonly Rgba PopupRim = Rgba.Hex(0x5B6672);
    public static readonly Rgba FocusRing = Rgba.Hex(0xFFEE8C);
}
