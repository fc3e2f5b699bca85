using Dotweave.Board;
using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Board;

/// <summary>
/// The real game scene on the window's own platform, a fixture level on its board and a scripted
/// finger: what the player would see, drawn by the real backend and read back.
/// </summary>
public sealed class WindowBoard : IDisposable
{
    private readonly TempDir _dir = new();

    public WindowBoard(RaylibPlatform platform, Level level)
    {
        Game = HeadlessGame.StartInGame(_dir.Path, new HeadlessOptions { Platform = platform });
        BoardGame.EnsureBoardStarted();
        // Only the board: the home panel, the daily popup and the backdrop picture stay out of the pixels.
        foreach (var canvas in Game.Scene.FindAll<Canvas>()) canvas.enabled = false;
        Controller.LoadLevel(level);
        Game.RunFrames(1);
    }

    public HeadlessGame Game { get; }
    public GameHost Host => Game.Host;
    public GameplayController Controller => GameplayController.instance!;

    public Camera MainCamera => Host.Scenes.ActiveScene!.FindAll<Camera>(includeInactive: false)
        .First(c => c.SceneObject.Tag == Camera.MainCameraTag && c.targetTexture == null);

    public Cell Cell(int x, int y) => Controller.GetCell(new Int2(x, y)) ?? throw new ArgumentException($"no node ({x}, {y})");

    /// <summary>Where a world point lands in a read-back picture (rows from the top).</summary>
    public (int x, int y) ToPicture(Vec2 world)
    {
        var s = MainCamera.WorldToScreenPoint(new Vec3(world.x, world.y, 0));
        return ((int)MathF.Round(s.x), (int)MathF.Round(Host.ScreenSize.y - s.y));
    }

    /// <summary>World units per window pixel.</summary>
    public float PixelsPerUnit => Host.ScreenSize.y / (2f * MainCamera.orthographicSize);

    /// <summary>Presses on the first node and drags, frame by frame, through the others; the finger stays down.</summary>
    public void DragAndHold(params (int x, int y)[] nodes)
    {
        var at = Cell(nodes[0].x, nodes[0].y).GetPostion();
        Pointer(at, pressed: true);
        for (int i = 1; i < nodes.Length; i++)
        {
            var to = Cell(nodes[i].x, nodes[i].y).GetPostion();
            for (int step = 1; step <= 6; step++) Pointer(Vec2.Lerp(at, to, step / 6f));
            // Let the head glide onto the node the finger rests on.
            for (int hold = 0; hold < 20; hold++) Pointer(to);
            at = to;
        }
    }

    private void Pointer(Vec2 world, bool pressed = false)
    {
        var s = MainCamera.WorldToScreenPoint(new Vec3(world.x, world.y, 0));
        if (pressed) Game.PointerDownAtScreenPixels(new Vec2(s.x, s.y));
        else Game.PointerMoveAtScreenPixels(new Vec2(s.x, s.y));
    }

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            _dir.Dispose();
        }
    }
}
