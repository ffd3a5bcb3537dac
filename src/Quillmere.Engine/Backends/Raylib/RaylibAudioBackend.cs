/*
 * Plays each clip through raylib, or hands calls to a silent backend when no device opened. A
 * clip's samples are converted and loaded once, and each source that plays it gets its own alias
 * of that sound, so several sources can play one clip independently. Play creates or reuses the
 * alias, and Stop silences it but keeps it. Update, called once per frame, restarts loops and
 * unloads the aliases of dead sources.
 */
using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>Plays clips through raylib's audio device; with no device it falls back to silence and never fails.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> clips = [];
    private readonly Dictionary<AudioSource, (Sound Alias, AudioClip Clip, bool Loop)> voices = [];
    private readonly List<AudioSource> finished = [];
    private readonly NullAudioBackend silent = new();
    private readonly bool ready;

    /// <summary>Opens the audio device; stays silent when there is none.</summary>
    public RaylibAudioBackend()
    {
        // Returning here leaves ready false, which sends later calls to the silent backend.
        if (!SoundSystemPresent()) return;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
    }

    // Without a sound card or sound server the device cannot open; not trying spares the console ALSA's complaints.
    private static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // On Linux any one sign is enough: the ALSA device folder, a configured PulseAudio server,
        // or a PulseAudio or PipeWire socket in the runtime folder.
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <inheritdoc />
    public bool HasDevice => ready;

    /// <inheritdoc />
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!ready)
        {
            silent.Play(source, clip, loop, volume);
            return;
        }
        // An alias is bound to one clip's sound, so a source that changes clip needs a new one;
        // replaying the same clip reuses it.
        if (voices.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            voices.Remove(source);
        }
        if (!voices.TryGetValue(source, out voice))
        {
            voice = (Raylib.LoadSoundAlias(SoundOf(clip)), clip, loop);
        }
        voice.Loop = loop;
        // The voice is a value copied out of the dictionary, so the new loop flag only counts once
        // it is stored back.
        voices[source] = voice;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice.Alias);
    }

    /// <inheritdoc />
    public void Stop(AudioSource source)
    {
        if (!ready)
        {
            silent.Stop(source);
            return;
        }
        if (!voices.TryGetValue(source, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        // Without clearing the flag, the next Update would see a silent looping voice and start it
        // again.
        voices[source] = voice with { Loop = false };
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioSource source) =>
        ready ? voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Alias) : silent.IsPlaying(source);

    /// <inheritdoc />
    public void Update()
    {
        if (!ready) return;
        foreach (var (source, voice) in voices)
        {
            if (!source.IsAlive) finished.Add(source);
            else if (voice.Loop && !Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
        foreach (var source in finished)
        {
            Raylib.UnloadSoundAlias(voices[source].Alias);
            voices.Remove(source);
        }
        finished.Clear();
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.Samples.Length];
        // Scales to 16 bits, truncating toward zero: 0.5 becomes 16383, and an out-of-range 1.5
        // gives 49150, clamped to 32767.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return sound;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!ready) return;
        // Aliases go before the sounds whose sample data they share, and the device closes last.
        foreach (var voice in voices.Values) Raylib.UnloadSoundAlias(voice.Alias);
        foreach (var sound in clips.Values) Raylib.UnloadSound(sound);
        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
