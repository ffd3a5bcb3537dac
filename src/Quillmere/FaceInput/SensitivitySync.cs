using Quillmere.Engine;
using Quillmere.Face.Gestures;

namespace Quillmere.FaceInput;

/// <summary>
/// Keeps a sensitivity slider and the face control's firing level (of the gesture it reads) together: the slider shows the level (a
/// calibrating raise moves it too) and a slide sets it, more sensitive meaning a lower level.
/// </summary>
public sealed class SensitivitySync : Component
{
    /// <summary>The control whose level is shown and set.</summary>
    public BrowControl? control;

    /// <summary>The slider.</summary>
    public Slider? slider;

    /// <summary>The slider position for a level within the bounds: 0 at the highest level, 1 at the lowest.</summary>
    public static float SliderValue(double level, double min, double max) => (float)((max - level) / (max - min));

    /// <summary>The level for a slider position.</summary>
    public static double LevelAt(float value, double min, double max) => max - value * (max - min);

    /// <inheritdoc />
    protected override void Start()
    {
        if (slider is not null) slider.OnValueChanged += OnSlide;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (slider is not null) slider.OnValueChanged -= OnSlide;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (control is null || slider is null) return;
        var (lowest, highest) = control.LevelRange;
        slider.SetValueWithoutNotify(SliderValue(control.FiringLevel, lowest, highest));
        slider.Interactable = control.mode == TriggerMode.Game;
    }

    private void OnSlide(float value)
    {
        if (control is null) return;
        var (lowest, highest) = control.LevelRange;
        control.SetLevel(LevelAt(value, lowest, highest));
    }
}
