using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>
/// Without a sound device the sound switch can do nothing: it shows that instead of a tick ("No sound device", greyed,
/// unticked) and takes no presses. The stored setting is left as the player set it, for a machine with speakers.
/// </summary>
public sealed class SoundDeviceSwitch : Component
{
    /// <summary>What the switch says then.</summary>
    public const string NoDevice = "No sound device";

    /// <summary>The sound switch, with children "On" and "Off".</summary>
    public Button soundBtn = null!;

    /// <summary>Its label.</summary>
    public Text label = null!;

    /// <summary>Size and colour of the label's words then.</summary>
    public float noDeviceFontSize = 15f;

    /// <summary>Colour of the label's words then.</summary>
    public Color noDeviceColour = new(0.55f, 0.6f, 0.65f);

    // After the screens' own refresh of the switch, which shows the stored value.
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Application.HasSoundDevice) return;
        soundBtn.Interactable = false;
        soundBtn.SceneObject.FindChild("On")!.SetActive(false);
        var off = soundBtn.SceneObject.FindChild("Off")!;
        off.SetActive(true);
        foreach (var box in off.Children)
            if (box.GetComponent<Image>() is { } picture) picture.Color = noDeviceColour;
        label.Value = NoDevice;
        label.FontSize = noDeviceFontSize;
        label.Color = noDeviceColour;
    }
}
