namespace Dotweave.Engine;

/// <summary>An off-screen target a camera renders into; its pixels can be read back.</summary>
public sealed class RenderTexture
{
    private static int _nextId;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render target size must be positive");
        this.width = width;
        this.height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int width { get; }
    public int height { get; }
    public int Id { get; }
    public bool IsReleased { get; private set; }

    /// <summary>The commands of the last render into this target (headless inspection).</summary>
    public DrawList LastDrawList { get; } = new();

    internal Hosting.IPlatform? Platform { get; set; }

    /// <summary>Reads the rendered pixels, rows from the top.</summary>
    public Texture2D ReadPixels()
    {
        if (IsReleased) throw new InvalidOperationException("render target was released");
        if (Platform == null) throw new InvalidOperationException("render target was never rendered");
        return Platform.ReadPixels(this);
    }

    /// <summary>Frees the backend's copy; the target cannot be rendered or read afterwards.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Platform?.ReleaseTarget(this);
    }
}
