using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// Two bars, left and right brow, whose lengths follow the control's deviations from rest; the bars reach their
/// full width at twice the current firing level, so the firing mark sits in the middle whatever level the player
/// set. Only reads. For the mouth there is one reading, so one bar, without the brows' letters.
/// </summary>
public sealed class BrowGauge : Component
{
    /// <summary>The control whose deviations are shown.</summary>
    public BrowControl? control;

    /// <summary>The left brow's bar; it grows from its left edge.</summary>
    public Image? leftBar;

    /// <summary>The right brow's bar; it grows from its left edge.</summary>
    public Image? rightBar;

    /// <summary>The letters beside the bars and the right bar's track, shown for the brows only.</summary>
    public List<SceneObject> browsOnly = new();

    /// <summary>Bar width at twice the firing level (see <see cref="BarWidth"/>), reference pixels.</summary>
    public float fullWidth = 200;

    /// <summary>Bar colour at or below the threshold.</summary>
    public Color restColor = Color.FromBytes(93, 187, 63);

    /// <summary>Bar colour beyond the threshold.</summary>
    public Color firingColor = Color.FromBytes(255, 138, 61);

    /// <summary>The bar width shown for a deviation at a firing level: its size against twice the level, clamped to the gauge.</summary>
    public static float BarWidth(float deviation, float level, float fullWidth) => Math.Clamp(MathF.Abs(deviation) / (2 * level), 0f, 1f) * fullWidth;

    /// <inheritdoc />
    protected override void Update()
    {
        var learning = control == null || control.IsLearning;
        var (left, right) = learning ? (0f, 0f) : control!.Deviations;
        var level = control == null ? EyeColor.Threshold : control.FiringLevel;
        var brows = control is not { Gesture: Face.Gestures.FaceGesture.Mouth };
        foreach (var part in browsOnly)
            if (part.ActiveSelf != brows) part.SetActive(brows);
        Show(leftBar, left, level);
        Show(rightBar, right, level);
    }

    private void Show(Image? bar, float deviation, float level)
    {
        if (bar is null) return;
        var rect = bar.GetComponent<RectTransform>()!;
        rect.Size = new Vector2(BarWidth(deviation, level, fullWidth), rect.Size.Y);
        bar.Color = MathF.Abs(deviation) > level ? firingColor : restColor;
    }
}
