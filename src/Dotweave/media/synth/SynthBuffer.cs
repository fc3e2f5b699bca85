namespace Dotweave.Media;

/// <summary>
/// A mono sample buffer that sounds are written into by adding voices. With <see cref="Wrap"/>
/// set, anything that runs past the end is folded back onto the start, so a loop made in it has
/// no seam: a note's tail at the end of the track keeps ringing over the first bar.
/// </summary>
internal sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int sampleRate, bool wrap = false)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Wrap = wrap;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Wrap { get; }
    public int Length => Samples.Length;

    private void Add(int index, float value)
    {
        if (Wrap) Samples[((index % Length) + Length) % Length] += value;
        else if ((uint)index < (uint)Length) Samples[index] += value;
    }

    /// <summary>
    /// A tone of a few harmonics (amplitudes relative to the fundamental) under an
    /// attack / exponential-decay envelope, optionally gliding in pitch.
    /// </summary>
    public void Tone(float start, float seconds, float frequency, float gain, float attack, float decayPerSecond,
        ReadOnlySpan<float> harmonics = default, float glideTo = 0, float release = 0.02f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        float dt = 1f / SampleRate;
        Span<float> phases = stackalloc float[Math.Max(1, harmonics.Length)];
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            float f = glideTo > 0 ? frequency * MathF.Pow(glideTo / frequency, t / seconds) : frequency;
            phase += f * dt;
            if (phase > 1) phase -= 1;
            float env = Envelope(t, seconds, attack, decayPerSecond, release);
            float v = MathF.Sin(phase * MathF.Tau);
            for (int h = 0; h < harmonics.Length; h++)
            {
                phases[h] += f * (h + 2) * dt;
                if (phases[h] > 1) phases[h] -= 1;
                v += harmonics[h] * MathF.Sin(phases[h] * MathF.Tau);
            }
            Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>A bell partial: a pure sine at a ratio of the struck note, decaying on its own.</summary>
    public void Partial(float start, float seconds, float frequency, float gain, float decayPerSecond) =>
        Tone(start, seconds, frequency, gain, 0.002f, decayPerSecond);

    /// <summary>
    /// Noise through a resonant band-pass whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped by a rise-and-fall envelope (a whoosh, a shutter blade).
    /// </summary>
    public void BandNoise(float start, float seconds, float fromHz, float toHz, float q, float gain, float attack, float decayPerSecond, Random random)
    {
        int s0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        float dt = 1f / SampleRate;
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * dt;
            float f = fromHz * MathF.Pow(toHz / fromHz, t / seconds);
            // State-variable filter; the tuning coefficient is kept below its unstable range.
            float k = MathF.Min(1.4f, 2f * MathF.Sin(MathF.PI * f / SampleRate));
            float x = (float)(random.NextDouble() * 2 - 1);
            low += k * band;
            float high = x - low - band / q;
            band += k * high;
            Add(s0 + i, band * Envelope(t, seconds, attack, decayPerSecond, 0.01f) * gain);
        }
    }

    private static float Envelope(float t, float seconds, float attack, float decayPerSecond, float release)
    {
        float env = t < attack ? t / attack : MathF.Exp(-(t - attack) * decayPerSecond);
        float tail = seconds - t;
        if (tail < release) env *= MathF.Max(0, tail / release);
        return env;
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer, to take the edge off bright partials.</summary>
    public void Soften(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float y = Wrap ? Samples[^1] : 0;
        // Twice round a loop so the filter state at the start matches the end.
        int passes = Wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < Length; i++)
            {
                y += a * (Samples[i] - y);
                if (p == passes - 1) Samples[i] = y;
            }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public void NormalizePeak(float peakDb)
    {
        float peak = 0;
        foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0) return;
        float k = MathF.Pow(10, peakDb / 20f) / peak;
        for (int i = 0; i < Length; i++) Samples[i] *= k;
    }

    public AudioClip ToClip(string name) => new(name, Samples, SampleRate);
}
