namespace Dotweave.Engine;

/// <summary>
/// Pictures made by code, each made once on first use and kept. Safe to fill from a worker thread
/// (the loading screen paints ahead while it shows).
/// </summary>
public sealed class PictureCache
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly string _prefix;

    /// <param name="prefix">Put before each key in the sprite's name, so a frame's draw list says whose picture it is.</param>
    public PictureCache(string prefix = "") => _prefix = prefix;

    public Sprite Get(string key, Func<Sprite> make)
    {
        lock (_sprites)
        {
            if (!_sprites.TryGetValue(key, out var s))
            {
                s = make();
                s.name = _prefix + key;
                _sprites[key] = s;
            }
            return s;
        }
    }

    /// <summary>A picture of w x h pixels painted by <paramref name="paint"/>, sliced by <paramref name="border"/> pixels when given.</summary>
    public Sprite Paint(string key, int w, int h, Action<Painter> paint, float pixelsPerUnit = 100f, float border = 0) =>
        Get(key, () =>
        {
            var p = new Painter(w, h);
            paint(p);
            return p.ToSprite(pixelsPerUnit, border);
        });
}
