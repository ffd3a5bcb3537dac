using Quillmere.Engine;
using Quillmere.Face.Gestures;

namespace Quillmere.FaceInput;

/// <summary>
/// A button that names the gesture the body jumps by and switches to the other (the brows' raise, or the mouth
/// opened wide); the choice is the control's and is kept for the player. Hidden in the classic mode, which reads the brows.
/// </summary>
public sealed class GestureSwitch : Component
{
    /// <summary>The control whose gesture is shown and switched.</summary>
    public BrowControl? control;

    /// <summary>The button's word.</summary>
    public Text? label;

    /// <summary>The word before the gesture's name.</summary>
    public string prefix = "Jump by: ";

    private FaceGesture? shown;

    /// <summary>What the button says for <paramref name="gesture"/>.</summary>
    public static string Name(FaceGesture gesture) => gesture == FaceGesture.Mouth ? "mouth" : "brows";

    /// <summary>Switches the control to the other gesture.</summary>
    public void Switch()
    {
        if (control is null || control.mode != TriggerMode.Game) return;
        control.SetGesture(control.ChosenGesture == FaceGesture.Mouth ? FaceGesture.Brows : FaceGesture.Mouth);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick += Switch;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (GetComponent<Button>() is { } button) button.OnClick -= Switch;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (control is null || label is null || control.ChosenGesture == shown) return;
        shown = control.ChosenGesture;
        label.Value = prefix + Name(control.ChosenGesture);
    }
}
