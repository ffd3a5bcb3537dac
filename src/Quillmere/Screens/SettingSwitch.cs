using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>
/// A whole-row switch of a setting beyond the game's own two, built as those are (children "On" and "Off"): a press
/// flips the setting, and the switch shows the stored value whenever it shows.
/// </summary>
public sealed class SettingSwitch : Component
{
    /// <summary>The switch.</summary>
    public Button button = null!;

    /// <summary>Reads the setting.</summary>
    public Func<bool> read = null!;

    /// <summary>Writes it.</summary>
    public Action<bool> write = null!;

    /// <summary>Told the new value after every press.</summary>
    public Action<bool>? changed;

    /// <summary>The click sound, played as the other switches play it.</summary>
    public AudioSource? click;

    /// <summary>Whether the click sounds (the sound switch).</summary>
    public Func<bool>? soundOn;

    /// <inheritdoc />
    protected override void Start() => button.OnClick += Flip;

    /// <inheritdoc />
    protected override void Update() => Show(read());

    private void Flip()
    {
        if (soundOn?.Invoke() == true) click?.Play();
        var value = !read();
        write(value);
        Show(value);
        changed?.Invoke(value);
    }

    private void Show(bool on)
    {
        var (onFace, offFace) = (button.SceneObject.FindChild("On")!, button.SceneObject.FindChild("Off")!);
        if (onFace.ActiveSelf != on) onFace.SetActive(on);
        if (offFace.ActiveSelf == on) offFace.SetActive(!on);
    }
}
