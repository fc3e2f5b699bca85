using Dotweave.Board;
using Dotweave.Engine;
using Dotweave.Hosting;

namespace Dotweave.Bench;

/// <summary>
/// The real game scene with a 9x9 board on it, nine paths, the first drawn half way up its column
/// and dragged (the head leaning out towards the next node, held there), and a spent hint whose
/// guide glides over the board: the board's busiest steady state.
/// </summary>
public abstract class BoardBench : IBenchCase
{
    private const int Size = 9;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dotweave-bench-board-" + Guid.NewGuid().ToString("N"));
    private readonly BareLoop _bare = new();
    private readonly MapMode _mode;
    private HeadlessGame? _game;
    private Vec2 _holdAt;

    protected BoardBench(MapMode mode) => _mode = mode;

    public abstract string Name { get; }
    public string Description => $"a {Size}x{Size} {(_mode == MapMode.Hexa ? "hexagonal" : "square")} board, a drag in progress and a spent hint showing";

    /// <summary>Nine columns, each its own colour from the bottom node up, each column its solution.</summary>
    public static Level Columns(MapMode mode)
    {
        var map = new Map { levelMode = mode, size = new Int2(Size, Size) };
        for (int x = 0; x < Size; x++)
        {
            var hint = new HintColor { colorIndex = x + 1 };
            for (int y = 0; y < Size; y++)
            {
                map.dots.Add(y == 0
                    ? new MapDot { dotMode = DotMode.Start, colorIndexs = new() { x + 1, 0 } }
                    : new MapDot { dotMode = DotMode.Single });
                hint.dots.Add(new Int2(x, y));
            }
            map.hint.hintColors.Add(hint);
        }
        return new Level { map = map };
    }

    public int Setup()
    {
        _game = HeadlessGame.StartInGame(_dir);
        var controller = GameplayController.instance!;
        if (controller.gameplayCreater == null) controller.OnStart();
        // The board alone: the screens would take the presses.
        foreach (var canvas in _game.Scene.FindAll<Canvas>()) canvas.enabled = false;
        controller.LoadLevel(Columns(_mode));
        _game.RunFrames(1);

        var line = controller.GetConnectLine(1)!;
        for (int y = 1; y <= 4; y++) line.AddNewCell(controller.GetCell(new Int2(0, y))!);
        controller.UseHint();

        var end = controller.GetCell(new Int2(0, 4))!.GetPostion();
        var camera = controller.mainCamera!;
        var press = camera.WorldToScreenPoint(end);
        _game.PointerDownAtScreenPixels(new Vec2(press.x, press.y));
        // Two thirds of the way to a node that needs 0.4 to enter: the head leans out and stays.
        var lean = camera.WorldToScreenPoint(end + new Vec2(0, 0.6f));
        _holdAt = new Vec2(lean.x, lean.y);
        for (int i = 0; i < 30; i++) _game.PointerMoveAtScreenPixels(_holdAt);

        if (controller.currentLine != line || !GameplayHint.instance!.isHint)
            throw new InvalidOperationException($"{Name}: the drag or the hint did not start");
        int objects = 0;
        foreach (var root in _game.Scene.Roots) objects += Count(root);
        return objects;
    }

    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    public void Frame() => _game!.PointerMoveAtScreenPixels(_holdAt);

    public void Baseline(int objects) => _bare.Run(objects);

    public void Dispose()
    {
        var controller = GameplayController.instance;
        if (_game != null && (controller?.currentLine == null || !GameplayHint.instance!.isHint))
            Console.Error.WriteLine($"{Name}: the drag or the hint ended during the run; the figure is not the intended state");
        _game?.Dispose();
        GC.SuppressFinalize(this);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
