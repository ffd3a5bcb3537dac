namespace Quillmere.Engine;

/// <summary>An on/off switch drawn as a check box at the left of its rectangle; a press flips it.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>Box colour.</summary>
    public Color BoxColor { get; set; } = Color.White;

    /// <summary>Check mark colour.</summary>
    public Color CheckColor { get; set; } = Color.FromBytes(40, 40, 40);

    /// <summary>The state; setting a new value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            RaiseGuarded(OnValueChanged, h => ((Action<bool>)h)(value));
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    /// <inheritdoc />
    protected override void OnPressed() => IsOn = !IsOn;

    internal override void Draw(IRenderBackend backend, ScreenRect area, float scale)
    {
        var side = MathF.Min(area.Height, area.Width) * 0.8f;
        var box = new ScreenRect(area.X + (area.Height - side) / 2, area.Y + (area.Height - side) / 2, side, side);
        backend.DrawRect(box, BoxColor * CurrentTint, null);
        backend.DrawRectOutline(box, MathF.Max(1, 2 * scale), CheckColor);
        if (!isOn) return;
        var inner = side * 0.6f;
        backend.DrawRect(new ScreenRect(box.X + (side - inner) / 2, box.Y + (side - inner) / 2, inner, inner), CheckColor, null);
    }
}
