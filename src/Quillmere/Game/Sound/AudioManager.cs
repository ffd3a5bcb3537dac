using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Game.Sound;

/// <summary>Plays the background music according to the sound switch, and flips the switch on its button.</summary>
public sealed class AudioManager : Component
{
    private bool subscribed;

    /// <summary>The background music.</summary>
    public AudioSource bgPlayer = null!;

    /// <inheritdoc />
    protected override void Start()
    {
        PlayBg();
        EventCenter.AddListener(EventType.SoundBtnClick, SoundBtnClick);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener(EventType.SoundBtnClick, SoundBtnClick);
    }

    /// <summary>Starts or stops the music to match the sound switch.</summary>
    public void PlayBg()
    {
        var soundOn = DataManager.Instance!.SoundOn;
        Log.Debug(soundOn.ToString());
        if (soundOn) bgPlayer.Play();
        else bgPlayer.Stop();
    }

    /// <summary>Flips the sound switch and applies it.</summary>
    public void SoundBtnClick()
    {
        DataManager.Instance!.SoundOn = !DataManager.Instance.SoundOn;
        PlayBg();
    }
}
