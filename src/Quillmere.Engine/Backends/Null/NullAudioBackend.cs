namespace Quillmere.Engine;

/// <summary>Silent audio: keeps track of what would be playing, on the engine's game clock.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> playingUntil = [];

    /// <summary>
    /// True unless set otherwise: a headless run stands in for a player with speakers, so the sound switch works as
    /// theirs does; a test sets it false to be a machine without a sound device.
    /// </summary>
    public bool HasDevice { get; set; } = true;

    /// <inheritdoc />
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) =>
        playingUntil[source] = loop ? double.PositiveInfinity : Now + clip.Length;

    /// <inheritdoc />
    public void Stop(AudioSource source) => playingUntil.Remove(source);

    /// <inheritdoc />
    public bool IsPlaying(AudioSource source) => playingUntil.TryGetValue(source, out var until) && Now < until;

    /// <inheritdoc />
    public void Update() { }

    /// <inheritdoc />
    public void Dispose() => playingUntil.Clear();

    private static double Now => EngineContext.HasCurrent ? EngineContext.Current.Clock.UnscaledSeconds : 0;
}
