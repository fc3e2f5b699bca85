namespace Dotweave.Engine.Hosting;

/// <summary>
/// What the engine needs from the machine it runs on: the window (or a headless stand-in), text
/// measurement, off-screen rendering with read-back, and the frame rate. Only the window backend
/// touches native code.
/// </summary>
public interface IPlatform
{
    /// <summary>Size of the drawable area in pixels.</summary>
    Int2 ScreenSize { get; }

    IFontMetrics Fonts { get; }

    /// <summary>Draws <paramref name="list"/> into <paramref name="target"/> now, so it can be read back this frame.</summary>
    void RenderToTarget(RenderTexture target, DrawList list);

    /// <summary>Pixels of the last render into <paramref name="target"/>, rows from the top.</summary>
    Texture2D ReadPixels(RenderTexture target);

    void ReleaseTarget(RenderTexture target);

    void SetTargetFrameRate(int framesPerSecond);
}

/// <summary>Text measurement for layout; the window backend measures with the real font.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines of this size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Metrics close to a clean sans-serif, used where no font is loaded (headless runs), so that
/// wrapping and layout behave like the window without native code.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.86f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.58f,
                _ => 0.55f,
            };
        return w * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
