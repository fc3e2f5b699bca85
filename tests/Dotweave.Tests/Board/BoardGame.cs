using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>
/// The real game, headless, with a fixture level on the board, and a finger that drags the way a
/// player does: pointer ahead, head gliding after it frame by frame.
/// </summary>
public sealed class BoardGame : IDisposable
{
    private readonly TempDir _dir = new();

    private BoardGame(Level level, HeadlessOptions? options)
    {
        Game = HeadlessGame.StartInGame(_dir.Path, options);
        EnsureBoardStarted();
        // The board's own stories keep the screens out of the way: the home panel and the daily
        // popup would otherwise take the presses meant for the nodes.
        foreach (var canvas in Game.Scene.FindAll<Canvas>()) canvas.enabled = false;
        Controller.LoadLevel(level);
        Game.RunFrames(1);
    }

    public HeadlessGame Game { get; }
    public GameplayController Controller => GameplayController.instance!;
    public GameplayHint Hint => GameplayHint.instance!;

    public static BoardGame Start(Level level, HeadlessOptions? options = null) => new(level, options);

    /// <summary>What start-up does for the board; a no-op once the level flow has started it.</summary>
    public static void EnsureBoardStarted()
    {
        var controller = GameplayController.instance ?? throw new InvalidOperationException("no board controller in the scene");
        if (controller.gameplayCreater == null) controller.OnStart();
    }

    public Cell Cell(int x, int y) => Controller.GetCell(new Int2(x, y)) ?? throw new ArgumentException($"no node ({x}, {y})");

    public Vec2 Pos(int x, int y) => Cell(x, y).GetPostion();

    public ConnectLine Line(int color) => Controller.GetConnectLine(color) ?? throw new ArgumentException($"no path {color}");

    public void Press(int x, int y)
    {
        _pointerWorld = Pos(x, y);
        Game.PointerDown(_pointerWorld.x, _pointerWorld.y);
    }

    public void Release() => Game.PointerUp(_pointerWorld.x, _pointerWorld.y);

    /// <summary>Moves the held pointer to a world point in <paramref name="steps"/> frames.</summary>
    public void MoveTo(Vec2 target, int steps = 3)
    {
        var from = PointerWorld;
        for (int i = 1; i <= steps; i++) MoveOne(Vec2.Lerp(from, target, i / (float)steps));
    }

    /// <summary>Keeps the pointer where it is for some frames.</summary>
    public void Hold(int frames)
    {
        for (int i = 0; i < frames; i++) MoveOne(PointerWorld);
    }

    private Vec2 _pointerWorld;
    public Vec2 PointerWorld => _pointerWorld;

    private void MoveOne(Vec2 world)
    {
        _pointerWorld = world;
        Game.PointerMove(world.x, world.y);
    }

    /// <summary>Presses the first node and drags through the others to the last, then lets go.</summary>
    public void Drag(params (int x, int y)[] nodes)
    {
        DragWithoutRelease(nodes);
        Release();
    }

    public void DragWithoutRelease(params (int x, int y)[] nodes)
    {
        Press(nodes[0].x, nodes[0].y);
        for (int i = 1; i < nodes.Length; i++)
        {
            MoveTo(Pos(nodes[i].x, nodes[i].y));
            Hold(5);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
