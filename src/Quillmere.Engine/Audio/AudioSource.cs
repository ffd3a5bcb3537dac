namespace Quillmere.Engine;

/// <summary>Plays an <see cref="AudioClip"/> from its object; silent but working without a sound device.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Restart the clip when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the source is playing.</summary>
    public bool IsPlaying => IsAlive && EngineContext.Current.Audio.IsPlaying(this);

    /// <summary>Plays the clip from its start; does nothing without a clip.</summary>
    public void Play()
    {
        if (Clip is null || !IsAlive) return;
        EngineContext.Current.Audio.Play(this, Clip, Loop, Volume);
    }

    /// <summary>Stops playing.</summary>
    public void Stop() => EngineContext.Current.Audio.Stop(this);

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    internal override void OnDetached() => EngineContext.Current.Audio.Stop(this);
}
