using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures: uploaded the first time they are drawn, uploaded again
/// when their pixels change, and freed once they have gone unused for a while.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (about five seconds).</summary>
    public const int EvictAfterFrames = 300;

    // rlgl's parameter for the mipmap level bias, in hundredths.
    private const int MipmapBiasRatio = 0x4000;

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
        public bool Smooth;
        public long LastUsed;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    public RTexture Get(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, Smooth = !texture.Smooth };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            unsafe
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
            }
            if (texture.Smooth) RL.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
        }
        if (e.Smooth != texture.Smooth)
        {
            // Pictures are painted large and drawn small (a 9x9 board at 540x960): without the smaller
            // copies, thin rings alias into dashes.
            if (texture.Smooth && e.Gpu.Mipmaps <= 1) RL.GenTextureMipmaps(ref e.Gpu);
            RL.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
            // Lean towards the sharper copy: thin rings keep their brightness instead of blurring out.
            if (texture.Smooth) Rlgl.TextureParameters(e.Gpu.Id, MipmapBiasRatio, -60);
            e.Smooth = texture.Smooth;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private static unsafe RTexture Upload(Texture2D texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new RImage
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RTexture gpu;
            if (texture.Smooth)
            {
                // The smaller copies are made here rather than by the GL: a software GL compiles a
                // program the first time it is asked to, and that alone held the first frame back
                // by a tenth of a second.
                var chain = RL.ImageCopy(image);
                RL.ImageMipmaps(ref chain);
                gpu = RL.LoadTextureFromImage(chain);
                RL.UnloadImage(chain);
            }
            else
            {
                gpu = RL.LoadTextureFromImage(image);
            }
            // Clamped edges keep bilinear sampling from bleeding the opposite border into a sprite.
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>Ends a frame: frees what has not been drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(tex);
        foreach (var tex in _stale)
        {
            RL.UnloadTexture(_entries[tex].Gpu);
            _entries.Remove(tex);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
