using System.Numerics;

namespace Quillmere.Engine;

/// <summary>An on/off switch drawn as a check box at the left of its rectangle, ticked when on; a press flips it.</summary>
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
        // A tick: a short stroke down to the right, then a long one up to the right.
        var thickness = MathF.Max(2, side * 0.16f);
        Stroke(backend, box, side, new Vector2(0.2f, 0.5f), new Vector2(0.42f, 0.74f), thickness);
        Stroke(backend, box, side, new Vector2(0.42f, 0.74f), new Vector2(0.82f, 0.26f), thickness);
    }

    private void Stroke(IRenderBackend backend, ScreenRect box, float side, Vector2 from, Vector2 to, float thickness)
    {
        var a = new Vector2(box.X, box.Y) + from * side;
        var b = new Vector2(box.X, box.Y) + to * side;
        var along = b - a;
        // Lengthened by the thickness so the two strokes meet without a notch.
        var size = new Vector2(along.Length() + thickness * 0.8f, thickness);
        backend.DrawQuad((a + b) / 2, size, MathF.Atan2(along.Y, along.X) * 180f / MathF.PI, CheckColor, null);
    }
}
