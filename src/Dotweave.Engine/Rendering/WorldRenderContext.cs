namespace Dotweave.Engine;

/// <summary>A world renderer: something a camera draws, in sorting order.</summary>
public interface IWorldRenderer
{
    int sortingOrder { get; }
    void Emit(WorldRenderContext ctx);
}

/// <summary>Where world renderers draw during one camera's pass.</summary>
public sealed class WorldRenderContext
{
    public DrawList List = null!;
    public Camera Camera = null!;
    public IFontMetrics Fonts = null!;
    private Vec3 _camPos;
    private float _ppu, _w, _h;

    internal void Begin(Camera cam, DrawList list, IFontMetrics fonts)
    {
        Camera = cam;
        List = list;
        Fonts = fonts;
        _camPos = cam.Transform.position;
        _w = cam.pixelWidth;
        _h = cam.pixelHeight;
        _ppu = cam.PixelsPerUnit;
    }

    public float PixelsPerUnit => _ppu;

    /// <summary>World point to target pixels (top-left origin, y down).</summary>
    public Vec2 ToTarget(Vec3 world) =>
        new(_w * 0.5f + (world.x - _camPos.x) * _ppu, _h * 0.5f - (world.y - _camPos.y) * _ppu);
}
