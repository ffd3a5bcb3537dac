namespace Quillmere.Art;

/// <summary>The game's sounds, synthesised: short effects and a calm music loop.</summary>
public static class SoundArt
{
    /// <summary>Sample rate of every generated sound.</summary>
    public const int SampleRate = 22050;

    /// <summary>A soft rising chirp.</summary>
    public static PcmSound Jump() => Render(0.14, (t, d) =>
        Sine(Sweep(t, 420, 820, d)) * Envelope(t, d, 0.005, 0.09) * 0.45f);

    /// <summary>Two bright bell notes, a fifth apart.</summary>
    public static PcmSound Score() => Render(0.7, (t, d) =>
    {
        var first = Bell(t, 988, 0.12);
        var second = t > 0.08 ? Bell(t - 0.08, 1480, 0.15) : 0f;
        return (first + second) * 0.35f;
    });

    /// <summary>A dull thud with a short burst of noise.</summary>
    public static PcmSound Hit() => RenderWithNoise(0.3, (t, d, noise) =>
    {
        var thud = Sine(Sweep(t, 160, 55, d)) * Envelope(t, d, 0.002, 0.25);
        var crack = noise * (float)Math.Exp(-t / 0.03);
        return (thud * 0.6f + crack * 0.35f);
    });

    /// <summary>A crisp, short tick.</summary>
    public static PcmSound Click() => Render(0.04, (t, d) =>
        Sine(2 * Math.PI * 1800 * t) * (float)Math.Exp(-t / 0.008) * 0.4f);

    /// <summary>
    /// Eight seconds of gentle arpeggios over four chords at 120 beats per minute; notes that ring
    /// past the end continue at the start, so the loop joins without a click.
    /// </summary>
    public static PcmSound MusicLoop()
    {
        int[][] chords = { new[] { 60, 64, 67, 72 }, new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 59, 62, 67 } };
        const double beat = 0.5, note = beat / 2;
        var samples = new float[(int)(8.0 * SampleRate)];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            AddTone(samples, bar * 2.0, 1.9, Frequency(chord[0] - 12), 0.16f);
            for (var step = 0; step < 8; step++)
            {
                var pitch = chord[step % 4 == 3 ? 2 : step % 4] + (step >= 4 ? 12 : 0);
                AddTone(samples, bar * 2.0 + step * note, note * 1.6, Frequency(pitch), 0.09f);
            }
        }
        return new PcmSound(samples, SampleRate);
    }

    private static void AddTone(float[] samples, double start, double length, double frequency, float level)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var tone = Sine(2 * Math.PI * frequency * t) + 0.25f * Sine(4 * Math.PI * frequency * t);
            samples[(first + i) % samples.Length] += tone * Envelope(t, length, 0.02, length * 0.8) * level;
        }
    }

    private static PcmSound Render(double seconds, Func<double, double, float> sample) =>
        RenderWithNoise(seconds, (t, d, _) => sample(t, d));

    private static PcmSound RenderWithNoise(double seconds, Func<double, double, float, float> sample)
    {
        // A fixed seed keeps every build's sounds identical.
        var random = new Random(7);
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var noise = (float)(random.NextDouble() * 2 - 1);
            samples[i] = Math.Clamp(sample((double)i / SampleRate, seconds, noise), -1f, 1f);
        }
        return new PcmSound(samples, SampleRate);
    }

    private static float Bell(double t, double frequency, double decay) =>
        (Sine(2 * Math.PI * frequency * t) + 0.3f * Sine(2 * Math.PI * 2.76 * frequency * t)) *
        (float)Math.Exp(-t / decay) * Math.Min(1f, (float)(t / 0.003));

    /// <summary>Phase of an exponential sweep from f0 to f1 over the duration.</summary>
    private static double Sweep(double t, double f0, double f1, double duration)
    {
        var k = Math.Log(f1 / f0) / duration;
        return 2 * Math.PI * f0 * (Math.Exp(k * t) - 1) / k;
    }

    /// <summary>A linear attack, then a fall to silence at the release time.</summary>
    private static float Envelope(double t, double duration, double attack, double release)
    {
        if (t < attack) return (float)(t / attack);
        var fall = Math.Min(release, duration) - attack;
        return (float)Math.Clamp(1 - (t - attack) / fall, 0, 1);
    }

    private static float Sine(double phase) => (float)Math.Sin(phase);

    private static double Frequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
}
