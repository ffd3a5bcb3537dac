namespace Quillmere.Engine;

/// <summary>Plays audio clips for audio sources. Implementations never throw for a missing sound device.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts (or restarts) <paramref name="clip"/> for <paramref name="source"/>.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Stops whatever <paramref name="source"/> plays.</summary>
    void Stop(AudioSource source);

    /// <summary>Whether <paramref name="source"/> is playing.</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>Whether a sound device plays what is asked (without one everything runs, silently).</summary>
    bool HasDevice { get; }

    /// <summary>Called once per frame (loops restart here).</summary>
    void Update();
}
