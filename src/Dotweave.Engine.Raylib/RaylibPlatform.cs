using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// The engine's platform on a raylib window: the drawable size, the real fonts, the draw list
/// executor and off-screen render targets read back to the CPU.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly RaylibFonts _fonts;
    private readonly DrawListRenderer _renderer;
    private readonly Dictionary<int, RRenderTexture> _targets = new();
    private bool _disposed;

    /// <summary>Needs an open window: fonts and textures live on its GPU context.</summary>
    public RaylibPlatform(string fontFolder) : this(RaylibFonts.Prepare(fontFolder))
    {
    }

    /// <summary>Needs an open window; the fonts were rasterized meanwhile (<see cref="RaylibFonts.Prepare"/>).</summary>
    internal RaylibPlatform(RaylibFonts.Prepared fonts)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window must be open before the platform is made");
        _fonts = new RaylibFonts(fonts);
        _renderer = new DrawListRenderer(_textures, _fonts);
    }

    public Int2 ScreenSize => new(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));

    public IFontMetrics Fonts => _fonts;
    public RaylibFonts RealFonts => _fonts;

    /// <summary>Frames per second the loop aims at; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; private set; } = 60;

    public int CachedTextureCount => _textures.Count;
    public int RenderTargetCount => _targets.Count;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    /// <summary>Draws a frame's list into the window; call between BeginDrawing and EndDrawing.</summary>
    public void DrawToWindow(DrawList list)
    {
        var size = ScreenSize;
        _renderer.Execute(list, size.x, size.y);
    }

    /// <summary>Ends a frame: lets go of textures that are no longer drawn.</summary>
    public void EndFrame() => _textures.EndFrame();

    public void RenderToTarget(RenderTexture target, DrawList list)
    {
        if (target.IsReleased) return;
        if (!_targets.TryGetValue(target.Id, out var rt))
        {
            rt = RL.LoadRenderTexture(target.width, target.height);
            if (!RL.IsRenderTextureValid(rt)) throw new InvalidOperationException($"could not make a {target.width}x{target.height} render target");
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _targets[target.Id] = rt;
        }
        RL.BeginTextureMode(rt);
        _renderer.Execute(list, target.width, target.height);
        RL.EndTextureMode();
    }

    public unsafe Texture2D ReadPixels(RenderTexture target)
    {
        if (!_targets.TryGetValue(target.Id, out var rt)) throw new InvalidOperationException("render target has not been rendered");
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            // Render targets come back bottom row first.
            return ToTexture(ref image, flip: true);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The window as drawn so far this frame; call before EndDrawing.</summary>
    public Texture2D CaptureWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return ToTexture(ref image, flip: false);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static unsafe Texture2D ToTexture(ref RImage image, bool flip)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var tex = new Texture2D(image.Width, image.Height);
        int stride = image.Width * 4;
        var src = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
        for (int y = 0; y < image.Height; y++)
        {
            int from = flip ? image.Height - 1 - y : y;
            src.Slice(from * stride, stride).CopyTo(tex.Pixels.AsSpan(y * stride, stride));
        }
        tex.Apply();
        return tex;
    }

    public void ReleaseTarget(RenderTexture target)
    {
        if (_targets.Remove(target.Id, out var rt)) RL.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        _targets.Clear();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
