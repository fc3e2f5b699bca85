/*
 * Provides stateless float helpers for interpolation, easing and volume conversion. The easing
 * curves and Lerp pass t through Clamp01 first, so they hold their end values outside 0..1;
 * LerpUnclamped extrapolates.
 */
namespace Dotweave.Engine;

public static class Mathf
{
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. Reversed ends work, as both signs flip: a =
    /// 10, b = 0, v = 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    public static float SmoothStep01(float t)
    {
        t = Clamp01(t);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Ease-out with a small overshoot: the "pop" of things arriving on screen.</summary>
    public static float EaseOutBack(float t)
    {
        t = Clamp01(t);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        // At t = 0 the terms are 1 - c3 + c1 = 0, and at t = 1 both powers vanish, leaving 1. In
        // between the result peaks near 1.1 at t of about 0.58, so callers must accept values
        // above 1.
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }

    public static float EaseOutCubic(float t)
    {
        t = Clamp01(t);
        return 1f - MathF.Pow(1f - t, 3);
    }

    public static float EaseInCubic(float t)
    {
        t = Clamp01(t);
        return t * t * t;
    }

    /// <summary>Linear volume 0..1 to decibels, with silence at -80 dB.</summary>
    public static float LinearToDecibel(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);
    public static float DecibelToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
