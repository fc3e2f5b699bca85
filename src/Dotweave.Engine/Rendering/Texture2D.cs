namespace Dotweave.Engine;

/// <summary>
/// An RGBA image in memory, rows from the top. The window backend uploads it when
/// <see cref="Version"/> changes; pictures made by code write <see cref="Pixels"/> and call <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        width_ = width;
        height_ = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    private readonly int width_;
    private readonly int height_;
    public int width => width_;
    public int height => height_;
    public int Id { get; }
    public string Name { get; set; } = "";
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; } = 1;
    /// <summary>Smooth (bilinear) sampling; off for pixel-exact pictures.</summary>
    public bool Smooth { get; set; } = true;

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * width_ + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width_ + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Flips rows in place: render targets read back bottom-up.</summary>
    public void FlipVertically()
    {
        int stride = width_ * 4;
        var tmp = new byte[stride];
        for (int y = 0; y < height_ / 2; y++)
        {
            var a = Pixels.AsSpan(y * stride, stride);
            var b = Pixels.AsSpan((height_ - 1 - y) * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }
}
