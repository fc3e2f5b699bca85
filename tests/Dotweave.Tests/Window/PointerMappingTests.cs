using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

public sealed class PointerMappingTests
{
    [Theory]
    // window x, y, mouse-space size, engine screen size -> engine screen x, y (origin lower-left)
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(540, 960, 540, 960, 540, 960, 540, 0)]
    [InlineData(100, 200, 540, 960, 540, 960, 100, 760)]
    // Resized window: the engine draws at the new size, the mouse speaks the same size.
    [InlineData(400, 300, 800, 600, 800, 600, 400, 300)]
    // High-DPI: the mouse in logical units, the engine in pixels twice as dense.
    [InlineData(100, 200, 540, 960, 1080, 1920, 200, 1520)]
    public void Window_pixels_become_engine_screen_pixels(float wx, float wy, float ww, float wh, int sw, int sh, float ex, float ey)
    {
        var s = PointerMapping.WindowToScreen(new Vec2(wx, wy), new Vec2(ww, wh), new(sw, sh));
        Assert.Equal(ex, s.x, 0.001f);
        Assert.Equal(ey, s.y, 0.001f);
    }
}

[Collection(SceneCollection.Name)]
public sealed class PointerMappingSceneTests
{
    [Fact]
    public void Window_corner_and_centre_reach_the_canvas_and_the_world()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(dir.Path, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = game.Find<Canvas>()!;
        var camera = game.Scene.FindAll<Camera>(includeInactive: false).First(c => c.targetTexture == null);
        Dotweave.Engine.Int2 size = new(540, 960);

        // The top-left corner of the window is the top of the 1080x1920 reference and the camera's top-left.
        var corner = PointerMapping.Locate(new Vec2(0, 0), new Vec2(540, 960), size, canvas, camera);
        Assert.Equal(new Vec2(0, 960), corner.Screen);
        Assert.Equal(0, corner.Canvas.x, 0.01f);
        Assert.Equal(1920, corner.Canvas.y, 0.01f);
        var cam = camera.Transform.position;
        Assert.Equal(cam.x - camera.orthographicSize * camera.aspect, corner.World.x, 0.001f);
        Assert.Equal(cam.y + camera.orthographicSize, corner.World.y, 0.001f);

        // The centre is the camera's position, and a world point round-trips to where it was pressed.
        var centre = PointerMapping.Locate(new Vec2(270, 480), new Vec2(540, 960), size, canvas, camera);
        Assert.Equal(new Vec2(540, 960), centre.Canvas);
        Assert.Equal(cam.x, centre.World.x, 0.001f);
        Assert.Equal(cam.y, centre.World.y, 0.001f);
        var back = camera.WorldToScreenPoint(new Vec3(centre.World.x, centre.World.y, 0));
        Assert.Equal(centre.Screen.x, back.x, 0.01f);
        Assert.Equal(centre.Screen.y, back.y, 0.01f);
    }
}
