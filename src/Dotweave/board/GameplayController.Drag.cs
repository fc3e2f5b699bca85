namespace Dotweave.Board;

/// <summary>
/// The drag: a press selects a path end or cuts a path, each held frame glides the head after the
/// pointer and may step forward or back, a release settles everything on the path's end.
/// </summary>
public sealed partial class GameplayController
{
    /// <summary>tan 30°: the slope of the diagonal steps of a hexagonal board.</summary>
    private const float Tan30 = 0.57735026f;

    public float divNoneNearCellLineLength = 50f;
    public float maxNoneNearCellLineLength = 0.35f;
    public float maxInteractDistance = 0.4f;
    public float minDisinteracDistance = 0.4f;
    public float speed = 0.35f;
    public float speedCurrent = 0.1f;
    public Vec2 preMousePos;

    private Vec2 PointerWorldPosition()
    {
        var p = Input.pointerPosition;
        return mainCamera == null ? p : mainCamera.ScreenToWorldPoint(new Vec3(p.x, p.y, 0)).XY;
    }

    /// <summary>The unsigned angle in degrees (0 to 180) between the x axis and <paramref name="d"/>; 0 for a zero vector.</summary>
    private static float UnsignedAngle(Vec2 d) => MathF.Atan2(MathF.Abs(d.y), d.x) * (180f / MathF.PI);

    private static Vec2 ClampLength(Vec2 v, float max)
    {
        float len = v.Length;
        return len > max && len > 0 ? v * (max / len) : v;
    }

    public Cell? GetNearCell()
    {
        if (currentCell == null || currentLevel?.map == null) return null;
        var d = PointerWorldPosition() - currentCell.GetPostion();
        var candidate = NearCellId(currentLevel.map.levelMode, currentCell.id, d);
        return candidate is Int2 id ? GetCell(id) : null;
    }

    /// <summary>
    /// The neighbour of node <paramref name="id"/> that a pointer at offset <paramref name="d"/>
    /// points to, whether or not it exists on the board; null for an unknown geometry.
    /// </summary>
    public static Int2? NearCellId(MapMode mode, Int2 id, Vec2 d)
    {
        int x = id.x, y = id.y;
        switch (mode)
        {
            case MapMode.Square:
                // A zero d.y gives an infinite or undefined ratio, which is not below 1: horizontal, right on a tie.
                if (MathF.Abs(d.x / d.y) < 1) return d.y >= 0 ? new Int2(x, y + 1) : new Int2(x, y - 1);
                return d.x >= 0 ? new Int2(x + 1, y) : new Int2(x - 1, y);
            case MapMode.Hexa:
                float a = UnsignedAngle(d);
                bool even = x % 2 == 0;
                if (d.y >= 0)
                {
                    if (a <= 60) return even ? new Int2(x + 1, y + 1) : new Int2(x + 1, y);
                    if (a <= 120) return new Int2(x, y + 1);
                    return even ? new Int2(x - 1, y + 1) : new Int2(x - 1, y);
                }
                if (a <= 60) return even ? new Int2(x + 1, y) : new Int2(x + 1, y - 1);
                if (a <= 120) return new Int2(x, y - 1);
                return even ? new Int2(x - 1, y) : new Int2(x - 1, y - 1);
            default:
                return null;
        }
    }

    public void OnCellMouseDown(Cell cell)
    {
        if (wasCompleted) return;
        currentCell = null;
        var press = PressRules.Press(cell, _pathOf ??= PathOf);
        if (press.Action == PressAction.Ignore) return;
        if (press.Action != PressAction.Nothing)
        {
            preMousePos = cell.GetPostion();
            currentLine = GetConnectLine(press.ColorIndex);
            if (currentLine != null)
            {
                if (press.Action == PressAction.Select) Select(cell);
                else Cut(cell);
            }
        }
        gameplayHint!.CheckHint();
    }

    /// <summary>Kept once so a press allocates nothing.</summary>
    private Func<int, List<Cell>?>? _pathOf;

    private List<Cell>? PathOf(int colorIndex) => GetConnectLine(colorIndex)?.cells;

    private void Select(Cell cell)
    {
        currentCell = cell;
        cell.SetLayer(currentCellLayerIndex);
        currentLine!.SetAnimCurrentCircle(true);
    }

    /// <summary>Cuts the current path back to <paramref name="cell"/>, which stays its end; no drag follows.</summary>
    private void Cut(Cell cell)
    {
        currentLine!.RemoveCells(cell, false);
        currentLine.MoveCurrentCirclePosition();
        currentLine = null;
        gameplayHint!.OnMove();
    }

    public void OnCellMouseDrag(Cell cell)
    {
        if (currentLine == null || currentCell == null || currentLevel?.map == null) return;
        var p = PointerWorldPosition();
        var c = currentCell.GetPostion();
        var d = p - c;

        // Snap the pointer onto the line of steps through the current node.
        Vec2 snapped;
        if (currentLevel.map.levelMode == MapMode.Hexa)
        {
            float a = UnsignedAngle(d);
            if (a > 60 && a <= 120) snapped = new Vec2(c.x, p.y);
            else if ((d.y >= 0 && a <= 60) || (d.y < 0 && a > 120)) snapped = new Vec2(p.x, c.y + d.x * Tan30);
            else snapped = new Vec2(p.x, c.y - d.x * Tan30);
        }
        else
        {
            snapped = d.y != 0 && MathF.Abs(d.x / d.y) < 1 ? new Vec2(c.x, p.y) : new Vec2(p.x, c.y);
        }

        var near = GetNearCell();
        Vec2 head, tip;
        if (near != null && (near.CanConnect(currentLine.colorIndex) || near == currentLine.GetPreLastestCell()))
        {
            var v = ClampLength(snapped - c, Vec2.Distance(c, near.GetPostion()));
            head = preMousePos + ClampLength(c + v - preMousePos, speed);
            tip = Vec2.Distance(head, c) >= maxNoneNearCellLineLength ? head : c;
        }
        else
        {
            // Nothing can be entered that way: the head only leans out a little and the line stays on the node.
            var lean = ClampLength((snapped - c) / divNoneNearCellLineLength, maxNoneNearCellLineLength);
            var target = c + lean;
            float limit = Vec2.Distance(target, preMousePos) > 3 * maxNoneNearCellLineLength ? speedCurrent * 5 : speedCurrent;
            head = preMousePos + ClampLength(target - preMousePos, limit);
            tip = c;
        }
        currentLine.MoveLinePosition(tip);
        currentLine.MoveCurrentCirclePosition(head);
        preMousePos = head;

        InteractCell(near, head);
        if (!wasCompleted) gameplayHint!.CheckHint();
    }

    public void InteractCell(Cell? nearCell, Vec2 interactPos)
    {
        if (nearCell == null || currentLine == null || currentCell == null) return;
        if (nearCell != currentLine.GetPreLastestCell())
        {
            if (nearCell.isOccupied || Vec2.Distance(nearCell.GetPostion(), interactPos) > maxInteractDistance) return;
            currentCell.SetLayer(cellLayerIndex);
            currentCell = nearCell;
            // A teleport moves the current node on to its exit.
            currentLine.AddNewCell(nearCell);
            // Entering a teleport ends the drag; the player goes on by pressing the exit node.
            if (nearCell.mapDot.dotMode == DotMode.Teleport) OnCellMouseUp(nearCell);
            else currentCell.SetLayer(currentCellLayerIndex);
            gameplayHint!.OnMove();
            CheckLevelCompleted();
        }
        else if (Vec2.Distance(currentCell.GetPostion(), interactPos) >= minDisinteracDistance)
        {
            currentCell.SetLayer(cellLayerIndex);
            currentLine.RemoveCells(nearCell, false);
            gameplayHint!.OnMove();
            if (nearCell.mapDot.dotMode == DotMode.Teleport) OnCellMouseUp(nearCell);
            else
            {
                currentCell = nearCell;
                nearCell.SetLayer(currentCellLayerIndex);
            }
        }
    }

    public void OnCellMouseUp(Cell? cell)
    {
        if (currentLine != null)
        {
            currentLine.MoveLinePosition();
            currentLine.MoveCurrentCirclePosition();
            currentLine.SetAnimCurrentCircle(false);
            // The one sign outside the game that a drag has ended: the window tests wait for it
            // before the next press, as a press too soon after a release can reach the window in
            // the same poll and cancel out.
            Services.Log.Info($"Path {currentLine.colorIndex} let go");
        }
        currentCell?.SetLayer(cellLayerIndex);
        currentCell = null;
        currentLine = null;
        if (!wasCompleted) gameplayHint!.CheckHint();
    }
}
