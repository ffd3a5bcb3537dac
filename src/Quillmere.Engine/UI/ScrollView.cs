namespace Quillmere.Engine;

/// <summary>
/// A clipped viewport over a taller <see cref="Content"/> child (anchored at the top). The vertical position runs
/// from 1 (top) to 0 (bottom); the wheel and pointer drags move it.
/// </summary>
public sealed class ScrollView : Selectable
{
    private float verticalPosition = 1f;

    /// <summary>The scrolled child (its height is its rectangle's size).</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the new position whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalPosition
    {
        get => verticalPosition;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == verticalPosition) return;
            verticalPosition = v;
            RaiseGuarded(OnValueChanged, h => ((Action<float>)h)(v));
        }
    }

    /// <summary>How far the content reaches beyond the viewport, in window pixels (last frame).</summary>
    public float Overflow { get; internal set; }

    /// <inheritdoc />
    protected override void OnPressed() { }

    /// <summary>Moves the content as <paramref name="notches"/> turns of the wheel would (positive shows lower content), for the keys.</summary>
    public void Scroll(float notches) => ScrollBy(notches * ScrollSensitivity);

    /// <summary>Moves the content by <paramref name="pixels"/> window pixels (positive shows lower content).</summary>
    internal void ScrollBy(float pixels)
    {
        if (Overflow <= 0) return;
        VerticalPosition -= pixels / Overflow;
    }
}
