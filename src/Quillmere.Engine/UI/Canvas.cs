using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Root of a screen-space UI. Its children lay out in reference pixels, scaled to the window by a blend of the
/// width and height ratios (0 follows the width, 1 the height), like a UI scaler.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales with the window's width, 1 with its height, in between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Scale so that the whole reference rectangle fits the window (the smaller of the two ratios), instead of
    /// blending them: a layout made for the reference size then never runs off a narrow or a low window.
    /// </summary>
    public bool FitReferenceInside { get; set; }

    /// <summary>Canvases draw in this order, higher on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Reference pixels to window pixels for a window of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        if (FitReferenceInside) return MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    internal override void OnAttached() => EngineContext.Current.Rendering.Ui.Register(this);

    internal override void OnDetached() => EngineContext.Current.Rendering.Ui.Unregister(this);
}
