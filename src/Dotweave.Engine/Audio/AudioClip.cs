/*
 * Holds a clip's samples with the rate and channel count that give their duration, by which
 * AudioSystem ends voices that don't loop, and encodes them as WAV bytes.
 */
namespace Dotweave.Engine;

/// <summary>Sound in memory: 16-bit-range float samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        // Both are divisors in samples and length, so zero must not get in.
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        // Keeps the caller's array, not a copy.
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int Id { get; }
    /// <summary>
    /// Counts per channel, dropping a partial last frame: 5 floats in 2 channels give 2.
    /// </summary>
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The 44 header bytes less the 8 up to the end of this field.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // 0.5 becomes 16384; the clamp stops samples beyond the range from wrapping in the cast.
        foreach (var s in Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
