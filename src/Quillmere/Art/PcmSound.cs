namespace Quillmere.Art;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed record PcmSound(float[] Samples, int SampleRate)
{
    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Samples.Length / SampleRate;
}
