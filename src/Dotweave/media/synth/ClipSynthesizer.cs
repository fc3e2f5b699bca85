namespace Dotweave.Media;

/// <summary>
/// Makes every sound of the game from code: short effects and a calm music loop. Each clip is
/// normalised to its own peak, so effects sit under the music the way a player expects (a click
/// quieter than a chime, the fanfare loudest).
/// </summary>
public static class ClipSynthesizer
{
    public const int EffectRate = 44100;
    /// <summary>The loop holds no partial above a few kHz, so a lower rate halves its cost at start-up.</summary>
    public const int MusicRate = 22050;
    public const float MusicSeconds = 32f;

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static AudioClip ButtonClick()
    {
        var b = new SynthBuffer(0.09f, EffectRate);
        b.Tone(0, 0.06f, 1700, 0.7f, 0.0015f, 80, stackalloc[] { 0.15f }, glideTo: 900);
        b.BandNoise(0, 0.025f, 3200, 2200, 1.5f, 0.5f, 0.0005f, 180, new Random(11));
        b.Soften(7000);
        b.NormalizePeak(-9);
        return b.ToClip(nameof(ClipName.ButtonClick));
    }

    /// <summary>A star of the rate popup: a short sparkling "pling".</summary>
    public static AudioClip Rate1()
    {
        var b = new SynthBuffer(0.5f, EffectRate);
        b.Tone(0, 0.5f, Note(88), 0.7f, 0.003f, 8, stackalloc[] { 0.18f });
        b.Tone(0.045f, 0.45f, Note(95), 0.4f, 0.003f, 10);
        b.Partial(0.045f, 0.2f, Note(95) * 2.76f, 0.08f, 25);
        b.NormalizePeak(-7);
        return b.ToClip(nameof(ClipName.Rate1));
    }

    /// <summary>A camera shutter: the blade's sharp "ka" and the softer "chick" of it closing.</summary>
    public static AudioClip Shutter()
    {
        var random = new Random(23);
        var b = new SynthBuffer(0.26f, EffectRate);
        b.BandNoise(0, 0.035f, 4200, 2600, 1.4f, 1f, 0.0008f, 110, random);
        b.Tone(0, 0.045f, 190, 0.5f, 0.001f, 70, glideTo: 90);
        b.BandNoise(0.015f, 0.07f, 6500, 6000, 5f, 0.12f, 0.01f, 30, random);
        b.BandNoise(0.095f, 0.06f, 2600, 1700, 1.2f, 0.8f, 0.0008f, 85, random);
        b.Tone(0.095f, 0.06f, 150, 0.45f, 0.001f, 60, glideTo: 75);
        b.NormalizePeak(-5);
        return b.ToClip(nameof(ClipName.Shutter));
    }

    /// <summary>A node joins a path: a small bright bell, short enough to repeat quickly while dragging.</summary>
    public static AudioClip Zindle()
    {
        float f = Note(84);
        var b = new SynthBuffer(0.55f, EffectRate);
        b.Partial(0, 0.55f, f, 0.6f, 7);
        b.Partial(0, 0.4f, f * 2f, 0.25f, 11);
        b.Partial(0, 0.25f, f * 2.76f, 0.15f, 16);
        b.Partial(0, 0.12f, f * 5.4f, 0.05f, 30);
        b.NormalizePeak(-8);
        return b.ToClip(nameof(ClipName.Zindle));
    }

    /// <summary>A path jumps through a teleport pair: a rising whoosh with a soft tone under it.</summary>
    public static AudioClip Teleport()
    {
        var b = new SynthBuffer(0.7f, EffectRate);
        b.BandNoise(0, 0.7f, 280, 3800, 3.5f, 1f, 0.32f, 7, new Random(37));
        b.Tone(0, 0.7f, 220, 0.22f, 0.28f, 6, stackalloc[] { 0.2f }, glideTo: 880);
        b.Soften(9000);
        b.NormalizePeak(-6);
        return b.ToClip(nameof(ClipName.Teleport));
    }

    /// <summary>A path gives back several nodes: a quick falling run of plucks.</summary>
    public static AudioClip RemoveDots()
    {
        ReadOnlySpan<int> run = stackalloc[] { 79, 76, 72, 69, 65, 62 };
        Span<float> pluck = stackalloc[] { 0.3f, 0.1f };
        var b = new SynthBuffer(0.6f, EffectRate);
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.055f, 0.3f, Note(run[i]), 0.55f - i * 0.04f, 0.002f, 13, pluck);
        b.Soften(6000);
        b.NormalizePeak(-6);
        return b.ToClip(nameof(ClipName.RemoveDots));
    }

    /// <summary>A level is solved: three rising notes and a held chord, a little brassy.</summary>
    public static AudioClip Completed()
    {
        Span<float> brass = stackalloc[] { 0.55f, 0.38f, 0.26f, 0.16f, 0.1f, 0.06f };
        var b = new SynthBuffer(1.7f, EffectRate);
        b.Tone(0.00f, 0.16f, Note(72), 0.5f, 0.015f, 5, brass);
        b.Tone(0.12f, 0.16f, Note(76), 0.5f, 0.015f, 5, brass);
        b.Tone(0.24f, 0.16f, Note(79), 0.5f, 0.015f, 5, brass);
        b.Tone(0.36f, 1.34f, Note(84), 0.55f, 0.02f, 2.2f, brass, release: 0.25f);
        b.Tone(0.36f, 1.34f, Note(76), 0.3f, 0.03f, 2.4f, brass, release: 0.25f);
        b.Tone(0.36f, 1.34f, Note(72), 0.3f, 0.03f, 2.4f, brass, release: 0.25f);
        b.Tone(0.36f, 1.34f, Note(60), 0.3f, 0.03f, 2.0f, stackalloc[] { 0.3f }, release: 0.25f);
        b.Partial(0.36f, 0.9f, Note(96), 0.12f, 4);
        b.Soften(5000);
        b.NormalizePeak(-3);
        return b.ToClip(nameof(ClipName.Completed));
    }

    /// <summary>
    /// The music: four slow chords of eight seconds under a sparse bell arpeggio, written into a
    /// wrapping buffer so the track loops without a seam.
    /// </summary>
    public static AudioClip Background()
    {
        int[][] chords =
        {
            new[] { 45, 52, 55, 59, 60 }, // A minor 9
            new[] { 41, 48, 52, 57, 60 }, // F major 7
            new[] { 48, 55, 62, 64, 67 }, // C add 9
            new[] { 43, 50, 59, 62, 64 }, // G 6
        };
        const float chordSeconds = MusicSeconds / 4;
        const float step = 0.5f;
        // Slots of the eight-note bar that sound: sparse, so the arpeggio breathes.
        ReadOnlySpan<int> pattern = stackalloc[] { 0, 2, 3, 4, 6, 8, 10, 11, 12, 14 };
        ReadOnlySpan<int> order = stackalloc[] { 2, 3, 4, 3, 2, 4, 3, 1, 4, 2 };
        var b = new SynthBuffer(MusicSeconds, MusicRate, wrap: true);
        Span<float> warm = stackalloc[] { 0.22f, 0.06f };
        Span<float> bell = stackalloc[] { 0.12f };
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * chordSeconds;
            var chord = chords[c];
            for (int v = 0; v < chord.Length; v++)
            {
                float f = Note(chord[v]);
                float gain = v == 0 ? 0.3f : 0.16f;
                b.Tone(at, chordSeconds + 1.6f, f, gain, 1.8f, 0.12f, warm, release: 1.6f);
                b.Tone(at, chordSeconds + 1.6f, f * 1.003f, gain * 0.5f, 2.2f, 0.12f, release: 1.6f);
            }
            for (int i = 0; i < pattern.Length; i++)
            {
                float f = Note(chord[order[i]] + 12);
                float soft = i % 3 == 0 ? 0.13f : 0.09f;
                b.Tone(at + pattern[i] * step, 1.8f, f, soft, 0.004f, 2.2f, bell);
                b.Partial(at + pattern[i] * step, 0.5f, f * 3f, soft * 0.12f, 7);
            }
        }
        b.Soften(3200);
        // Under the effects: its RMS stays a few dB below the node chime's.
        b.NormalizePeak(-11);
        return b.ToClip(nameof(ClipName.Background));
    }
}
