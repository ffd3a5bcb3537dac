using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// Two bars, left and right brow, whose lengths follow the trigger's deviations from rest; the bars reach
/// their full width at twice the jump threshold, so the threshold mark sits in the middle. Only reads.
/// </summary>
public sealed class BrowGauge : Component
{
    /// <summary>The deviation at which a bar is full.</summary>
    public const float FullScale = 2 * EyeColor.Threshold;

    /// <summary>The left brow's bar; it grows from its left edge.</summary>
    public Image? leftBar;

    /// <summary>The right brow's bar; it grows from its left edge.</summary>
    public Image? rightBar;

    /// <summary>Bar width at <see cref="FullScale"/>, reference pixels.</summary>
    public float fullWidth = 200;

    /// <summary>Bar colour at or below the threshold.</summary>
    public Color restColor = Color.FromBytes(93, 187, 63);

    /// <summary>Bar colour beyond the threshold.</summary>
    public Color firingColor = Color.FromBytes(255, 138, 61);

    /// <summary>The bar width shown for a deviation: its size, clamped to the gauge.</summary>
    public static float BarWidth(float deviation, float fullWidth) => Math.Clamp(MathF.Abs(deviation) / FullScale, 0f, 1f) * fullWidth;

    /// <inheritdoc />
    protected override void Update()
    {
        var trigger = EyeColor.Instance;
        var calibrating = trigger == null || trigger.IsCalibrating;
        Show(leftBar, calibrating ? 0 : trigger!.LeftDeviation);
        Show(rightBar, calibrating ? 0 : trigger!.RightDeviation);
    }

    private void Show(Image? bar, float deviation)
    {
        if (bar is null) return;
        var rect = bar.GetComponent<RectTransform>()!;
        rect.Size = new Vector2(BarWidth(deviation, fullWidth), rect.Size.Y);
        bar.Color = MathF.Abs(deviation) > EyeColor.Threshold ? firingColor : restColor;
    }
}
