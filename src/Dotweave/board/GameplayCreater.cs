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
        if (controller.mainCamera != null)
            controller.mainCamera.orthographicSize = FitCameraSize(mode, map.size, controller.mainCamera.aspect);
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
