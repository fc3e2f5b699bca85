using Dotweave.Media;

namespace Dotweave.Tests.Media;

/// <summary>
/// The synthesized clips as a listener would judge them: long enough, never clipping, audible,
/// and the music looping without a click. Set DOTWEAVE_CLIP_DIR to keep the WAV files for a listen.
/// </summary>
public sealed class ClipSynthesisTests
{
    private static float Db(float linear) => 20f * MathF.Log10(MathF.Max(linear, 1e-9f));

    [Theory]
    [InlineData(ClipName.ButtonClick, 0.03f, 0.2f)]
    [InlineData(ClipName.Rate1, 0.2f, 0.8f)]
    [InlineData(ClipName.Shutter, 0.12f, 0.5f)]
    [InlineData(ClipName.Zindle, 0.2f, 0.8f)]
    [InlineData(ClipName.Teleport, 0.3f, 1.2f)]
    [InlineData(ClipName.RemoveDots, 0.3f, 1f)]
    [InlineData(ClipName.Completed, 0.8f, 2.5f)]
    [InlineData(ClipName.Background, 30f, 120f)]
    public void Each_clip_has_a_fitting_length_and_sane_levels(ClipName name, float minSeconds, float maxSeconds)
    {
        var clip = GameClips.Clips[name];
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        float peak = 0;
        double sum = 0;
        foreach (var s in clip.Samples)
        {
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        float rms = (float)Math.Sqrt(sum / clip.Samples.Length);
        Assert.InRange(Db(peak), -12f, -2.5f);
        Assert.True(Db(rms) > -40f, $"{name} is nearly silent ({Db(rms):0.0} dB RMS)");

        // Effects start at once (a press must be heard when it happens) and fade out to nothing.
        if (name != ClipName.Background)
        {
            int firstLoud = Array.FindIndex(clip.Samples, s => MathF.Abs(s) > peak * 0.1f);
            Assert.True(firstLoud < clip.frequency * 0.35f, $"{name} starts late");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} is cut off at the end");
        }

        var dir = Environment.GetEnvironmentVariable("DOTWEAVE_CLIP_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), clip.ToWav());
        }
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var s = GameClips.Clips[ClipName.Background].Samples;
        // The jump from the last sample to the first must be no larger than ordinary steps inside the track.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam} against the largest step {largestStep}");
        // Loudness just before and just after the loop point match: no dip or swell at the join.
        float Rms(int from, int count)
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += s[(from + i + s.Length) % s.Length] * s[(from + i + s.Length) % s.Length];
            return (float)Math.Sqrt(sum / count);
        }
        int quarterSecond = ClipSynthesizer.MusicRate / 4;
        Assert.InRange(Db(Rms(-quarterSecond, quarterSecond)) - Db(Rms(0, quarterSecond)), -3f, 3f);
    }
}
