namespace Dotweave.Board;

/// <summary>
/// Builds the board of one level (nodes, the two strips and the head marker of every path, the
/// teleport pair, the camera fit) and tears it down again.
/// </summary>
public sealed class GameplayCreater : Component
{
    /// <summary>√3 as a 32-bit float: twice the horizontal distance between hexagonal columns, per unit of spacing.</summary>
    private const float Sqrt3 = 1.7320509f;

    public static GameplayCreater? instance;

    public GameplayController? gameplayController;
    public SceneObject? cellsParent;
    public Template<Cell>? cellPref;
    public SceneObject? linesParent;
    public Template<LineStrip>? linePref;
    public SceneObject? currentCirclesParent;
    public Template<CurrentCircle>? currentCirclePref;
    public float squareCellDistance = 1.75f;
    public float hexaCellDistance = 2f;
    public Vec2 offsetPosition;
    /// <summary>Margins of the camera fit: x Top, y Bot, z Left, w Right.</summary>
    public (float x, float y, float z, float w) padding;
    /// <summary>x: the smallest orthographic size (Min), y: the largest (Max).</summary>
    public Vec2 cameraSize = new(7f, float.MaxValue);
    /// <summary>
    /// Where the board may lie on a screen of a given size (pixels, y up): the window less the
    /// controls and the banner's band. Unset, the whole screen.
    /// </summary>
    public Func<Dotweave.Engine.Int2, Rect>? boardArea;
    /// <summary>Room around the outer nodes' centres, in world units: a node's reach and a little air.</summary>
    public float boardMargin = 1.1f;
    /// <summary>The fewest world units the board area shows across its height, so a small board does not swell.</summary>
    public float minimumBoardSpan = 9.5f;

    private (MapMode mode, Int2 size)? _builtBoard;
    private (Dotweave.Engine.Int2 screen, Rect area, MapMode mode, Int2 size)? _fittedFor;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        gameplayController = GameplayController.instance;
        CleanLevel();
    }

    /// <summary>Spacing of neighbouring nodes for a geometry.</summary>
    public float CellDistance(MapMode mode) => mode == MapMode.Hexa ? hexaCellDistance : squareCellDistance;

    /// <summary>Where node (0, 0) stands before <see cref="offsetPosition"/> is added.</summary>
    public Vec2 LayoutOrigin(MapMode mode, Int2 size)
    {
        float d = CellDistance(mode);
        if (mode == MapMode.Hexa)
        {
            float c = hexaCellDistance * Sqrt3;
            float e = size.x >= 1 ? d : 0;
            return new Vec2(c * (size.x - 1) * 0.5f, d * (size.y - 1) - e) / -2f;
        }
        return new Vec2((size.x - 1) / 2f, (size.y - 1) / 2f) * -d;
    }

    /// <summary>The world position of node <paramref name="id"/> on a board laid out from <paramref name="origin"/>.</summary>
    public Vec2 CellPosition(MapMode mode, Int2 id, Vec2 origin)
    {
        float d = CellDistance(mode);
        if (mode == MapMode.Hexa)
        {
            float c = hexaCellDistance * Sqrt3;
            float s = id.x % 2 != 0 ? d * 0.5f : 0f;
            return new Vec2(c * id.x * 0.5f, id.y * d - s) + origin + offsetPosition;
        }
        return new Vec2(id.x * d, id.y * d) + origin + offsetPosition;
    }

    /// <summary>The orthographic size that shows the whole board at aspect <paramref name="aspect"/>, clamped to <see cref="cameraSize"/>.</summary>
    public float FitCameraSize(MapMode mode, Int2 size, float aspect)
    {
        float d = CellDistance(mode);
        var origin = LayoutOrigin(mode, size);
        var lower = -(origin + offsetPosition);
        var extent = mode == MapMode.Hexa
            ? new Vec2(hexaCellDistance * Sqrt3 * (size.x - 1) * 0.5f, d * (size.y - 1))
            : new Vec2((size.x - 1) * d, (size.y - 1) * d);
        var upper = extent + origin + offsetPosition;
        float hw = MathF.Max(lower.x + padding.z, upper.x + padding.w);
        float hh = MathF.Max(lower.y + padding.x, upper.y + padding.y);
        float result = aspect > 1 ? MathF.Max(hw, hh / aspect) : MathF.Max(hw / aspect, hh);
        return Math.Clamp(result, cameraSize.x, MathF.Max(cameraSize.x, cameraSize.y));
    }

    /// <summary>The world rectangle through the outer nodes' centres of a board.</summary>
    public Rect BoardBounds(MapMode mode, Int2 size)
    {
        var origin = LayoutOrigin(mode, size);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // The two bottom corners and the top row's shifted columns are enough, but every column is cheap.
        for (int x = 0; x < Math.Max(1, size.x); x++)
        {
            foreach (int y in new[] { 0, Math.Max(0, size.y - 1) })
            {
                var p = CellPosition(mode, new Int2(x, y), origin);
                minX = MathF.Min(minX, p.x);
                maxX = MathF.Max(maxX, p.x);
                minY = MathF.Min(minY, p.y);
                maxY = MathF.Max(maxY, p.y);
            }
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Fits the main camera to the built board for the current window: the phone's fit where it
    /// keeps every node inside the board area (a portrait window), otherwise a fit that frames the
    /// board inside the area, moving the camera so the board sits in the area's middle.
    /// </summary>
    public void FitCamera()
    {
        var camera = gameplayController?.mainCamera;
        if (camera == null || _builtBoard is not { } board) return;
        var screen = Host.ScreenSize;
        var area = boardArea?.Invoke(screen) ?? new Rect(0, 0, screen.x, screen.y);
        if (_fittedFor is { } f && f.screen.x == screen.x && f.screen.y == screen.y && f.area == area && f.mode == board.mode && f.size.x == board.size.x && f.size.y == board.size.y) return;
        _fittedFor = (screen, area, board.mode, board.size);
        var (size, centre) = CameraFor(board.mode, board.size, screen, area, camera.aspect);
        camera.orthographicSize = size;
        var z = camera.Transform.localPosition.z;
        camera.Transform.localPosition = new Vec3(centre.x, centre.y, z);
    }

    /// <summary>The orthographic size and camera position that show a board inside <paramref name="area"/> of <paramref name="screen"/>.</summary>
    public (float size, Vec2 position) CameraFor(MapMode mode, Int2 boardSize, Dotweave.Engine.Int2 screen, Rect area, float aspect)
    {
        var bounds = BoardBounds(mode, boardSize);
        float sh = MathF.Max(1, screen.y);
        float phone = FitCameraSize(mode, boardSize, aspect);
        if (Shows(bounds, phone, Vec2.Zero, screen, area)) return (phone, Vec2.Zero);
        float w = bounds.width + 2 * boardMargin, h = bounds.height + 2 * boardMargin;
        float aw = MathF.Max(1, area.width), ah = MathF.Max(1, area.height);
        float ortho = MathF.Max(MathF.Max(h * sh / (2 * ah), w * sh / (2 * aw)), minimumBoardSpan * sh / (2 * ah));
        float pixelsPerUnit = sh / (2 * ortho);
        var shift = (area.Center - new Vec2(screen.x / 2f, screen.y / 2f)) / pixelsPerUnit;
        return (ortho, bounds.Center - shift);
    }

    /// <summary>Whether a camera of this size at this position shows every node, with its margin, inside the area.</summary>
    private bool Shows(Rect bounds, float ortho, Vec2 position, Dotweave.Engine.Int2 screen, Rect area)
    {
        float ppu = screen.y / (2 * ortho);
        var centre = new Vec2(screen.x / 2f, screen.y / 2f);
        var lo = centre + (bounds.Min - new Vec2(boardMargin, boardMargin) - position) * ppu;
        var hi = centre + (bounds.Max + new Vec2(boardMargin, boardMargin) - position) * ppu;
        return lo.x >= area.xMin && lo.y >= area.yMin && hi.x <= area.xMax && hi.y <= area.yMax;
    }

    /// <summary>A window that changes shape refits the board to it.</summary>
    protected override void LateUpdate() => FitCamera();

    public void CreateLevel(Level level)
    {
        Services.Log.Info("Creating Level");
        var controller = gameplayController!;
        var map = level.map!;
        var mode = map.levelMode;
        var origin = LayoutOrigin(mode, map.size);
        for (int x = 0; x < map.size.x; x++)
        {
            for (int y = 0; y < map.size.y; y++)
            {
                var id = new Int2(x, y);
                var cell = cellPref!.Instantiate(cellsParent!);
                cell.SceneObject.Name = $"Cell[{x},[{y}]";
                controller.cells.Add(cell);
                var position = CellPosition(mode, id, origin);
                cell.Transform.position = position;
                var mapDot = map.GetMapDot(id);
                cell.OnCreate(id, mapDot);
                if (mapDot != null && mapDot.dotMode == DotMode.Start)
                {
                    int k = mapDot.colorIndexs[0];
                    var line = linePref!.Instantiate(linesParent!);
                    line.SceneObject.Name = "Line " + k;
                    var teleportLine = linePref.Instantiate(linesParent!);
                    teleportLine.SceneObject.Name = "TeleportLine " + k;
                    var head = currentCirclePref!.Instantiate(currentCirclesParent!);
                    head.OnStart(position, controller.GetColor(k));
                    controller.connectLines.Add(new ConnectLine(k, cell, line, teleportLine, head));
                    cell.SetLayer(controller.currentCellLayerIndex);
                }
            }
        }
        foreach (var cell in controller.cells) cell.OnCheck();
        _builtBoard = (mode, map.size);
        _fittedFor = null;
        FitCamera();
        Services.Log.Info("Create Level Done");
    }

    public void CleanLevel()
    {
        Services.Log.Info("Cleaning Level");
        try
        {
            var controller = gameplayController!;
            if (controller.doCompleted != null)
            {
                if (controller.doCompleted.IsRunning) controller.StopSequence(controller.doCompleted);
                controller.doCompleted = null;
            }
            if (controller.doLineCompleted != null)
            {
                if (controller.doLineCompleted.IsRunning) controller.StopSequence(controller.doLineCompleted);
                controller.doLineCompleted = null;
            }
            DestroyChildren(cellsParent);
            controller.cells.Clear();
            DestroyChildren(linesParent);
            controller.connectLines.Clear();
            DestroyChildren(currentCirclesParent);
            controller.currentCell = null;
            controller.currentLine = null;
            Services.Log.Info("Clear Level Done");
        }
        catch (Exception e)
        {
            Services.Log.Info("Error Cleaning Level");
            FirebaseManager.LogException(e);
        }
    }

    private static void DestroyChildren(SceneObject? parent)
    {
        if (parent == null) return;
        var children = parent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            // Hidden at once so the old board neither draws nor takes the pointer in the frame a new one is built.
            child.SetActive(false);
            child.Destroy();
        }
    }
}
