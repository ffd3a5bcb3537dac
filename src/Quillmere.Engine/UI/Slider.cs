namespace Quillmere.Engine;

/// <summary>
/// A value between 0 and 1 set by pressing or dragging along a horizontal track: the knob follows the pointer
/// while it is held. Drawn as a track filled up to the knob.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Track colour.</summary>
    public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    /// <summary>Colour of the track's filled part and of the knob.</summary>
    public Color FillColor { get; set; } = Color.White;

    /// <summary>The value, 0 to 1; setting another raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == this.value) return;
            this.value = clamped;
            RaiseGuarded(OnValueChanged, h => ((Action<float>)h)(clamped));
        }
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, 0f, 1f);

    /// <summary>Moves the knob under a pointer at screen x <paramref name="x"/> over the slider's rectangle <paramref name="area"/>.</summary>
    internal void PointAt(float x, ScreenRect area)
    {
        if (!Interactable || area.Width <= 0) return;
        var knob = KnobWidth(area);
        Value = (x - area.X - knob / 2) / Math.Max(1f, area.Width - knob);
    }

    /// <summary>How far one press of Left or Right moves the value while the slider has the keys' focus.</summary>
    public float KeyStep { get; set; } = 0.05f;

    /// <inheritdoc />
    protected override void OnPressed() { }

    internal override bool Step(int direction)
    {
        if (!Interactable) return false;
        Value += direction * KeyStep;
        return true;
    }

    internal override void Draw(IRenderBackend backend, ScreenRect area, float scale)
    {
        var knob = KnobWidth(area);
        var trackHeight = MathF.Max(2, area.Height * 0.25f);
        var track = new ScreenRect(area.X + knob / 2, area.Y + (area.Height - trackHeight) / 2, area.Width - knob, trackHeight);
        backend.DrawRect(track, TrackColor * CurrentTint, null);
        backend.DrawRect(track with { Width = track.Width * value }, FillColor * CurrentTint, null);
        backend.DrawRect(new ScreenRect(area.X + (area.Width - knob) * value, area.Y, knob, area.Height), FillColor * CurrentTint, null);
    }

    private static float KnobWidth(ScreenRect area) => MathF.Min(area.Width, area.Height * 0.6f);
}
