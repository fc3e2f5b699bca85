using System.Collections;

namespace Dotweave.Board;

/// <summary>
/// The path of one colour: its nodes in order, the main strip from the start node to a loose tip,
/// the strip behind a teleport pair, and the head marker the player drags.
/// </summary>
public sealed class ConnectLine
{
    public int colorIndex;
    public List<Cell> cells;
    public LineStrip line;
    public LineStrip teleportLine;
    public CurrentCircle currentCircle;
    public bool doCompletedDone;

    public ConnectLine(int colorIndex, Cell startCell, LineStrip line, LineStrip teleportLine, CurrentCircle currentCircle)
    {
        cells = new List<Cell> { startCell };
        this.colorIndex = colorIndex;
        this.line = line;
        this.teleportLine = teleportLine;
        this.currentCircle = currentCircle;

        Vec3 start = startCell.GetPostion();
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, start);

        var color = Controller.GetColor(colorIndex);
        line.startColor = line.endColor = color;
        teleportLine.startColor = teleportLine.endColor = color;
        teleportLine.positionCount = 0;
        doCompletedDone = false;
    }

    private static GameplayController Controller => GameplayController.instance
        ?? throw new InvalidOperationException("paths need the board controller");

    /// <summary>The strip that ends in the tip: the one behind the teleport pair once the path has passed it.</summary>
    private LineStrip ActiveLine => teleportLine.positionCount > 0 ? teleportLine : line;

    private static Vec3 At(Cell cell) => cell.GetPostion();

    public int GetLastIndexCell(Cell cell) => cells.LastIndexOf(cell);

    public bool IsLastestCell(Cell cell) => cells.Count == GetLastIndexCell(cell) + 1;

    public Cell? GetPreLastestCell() => cells.Count < 2 ? null : cells[cells.Count - 2];

    public void AddNewCell(Cell cell)
    {
        cells.Add(cell);
        if (cell.mapDot.dotMode == DotMode.Teleport)
        {
            BoardSounds.Play(ClipName.Teleport);
            cell.ConnectTo(colorIndex);
            cell.isOut = false;
            var partner = cell.teleportCell;
            Controller.currentCell = partner;
            line.SetPosition(line.positionCount - 1, At(cell));
            if (partner == null) return;
            cells.Add(partner);
            partner.ConnectTo(colorIndex);
            partner.isOut = true;
            teleportLine.positionCount = 2;
            teleportLine.SetPosition(0, At(partner));
            teleportLine.SetPosition(1, At(partner));
            return;
        }
        BoardSounds.Play(ClipName.Zindle);
        cell.ConnectTo(colorIndex);
        var active = ActiveLine;
        var pos = At(cell);
        active.SetPosition(active.positionCount - 1, pos);
        active.positionCount += 1;
        active.SetPosition(active.positionCount - 1, pos);
    }

    public void RemoveCells(Cell preCell, bool isDrag)
    {
        int i = GetLastIndexCell(preCell);
        int n = cells.Count;
        if (i < 0) return;
        if (preCell.mapDot.dotMode == DotMode.Teleport)
        {
            // The whole teleport pair goes.
            BoardSounds.Play(ClipName.Teleport);
            if (n - i >= 3) BoardSounds.Play(ClipName.RemoveDots);
            if (preCell.isOut && (isDrag || teleportLine.positionCount >= 3)) i -= 1;
            DisconnectFrom(i);
            teleportLine.positionCount = 0;
            line.positionCount = cells.Count + 1;
            line.SetPosition(line.positionCount - 1, At(cells[cells.Count - 1]));
            return;
        }

        int j = i + 1;
        BoardSounds.Play(n - j >= 2 ? ClipName.RemoveDots : ClipName.Zindle);
        DisconnectFrom(j);
        LineStrip resized;
        if (teleportLine.positionCount == 0)
        {
            line.positionCount = cells.Count + 1;
            resized = line;
        }
        else if (line.positionCount > j)
        {
            // The cut lies before the teleport pair, so the pair goes with it.
            BoardSounds.Play(ClipName.Teleport);
            teleportLine.positionCount = 0;
            line.positionCount = cells.Count + 1;
            resized = line;
        }
        else
        {
            teleportLine.positionCount = i + 2 - line.positionCount;
            resized = teleportLine;
        }
        resized.SetPosition(resized.positionCount - 1, At(preCell));
    }

    private void DisconnectFrom(int index)
    {
        for (int k = index; k < cells.Count; k++) cells[k].DisconnectTo(colorIndex);
        cells.RemoveRange(index, cells.Count - index);
    }

    public void MoveLinePosition(Vec2 pos)
    {
        var active = ActiveLine;
        active.SetPosition(active.positionCount - 1, new Vec3(pos.x, pos.y, 0));
    }

    public void MoveCurrentCirclePosition(Vec2 pos) => currentCircle.Move(pos);

    public void MoveLinePosition() => MoveLinePosition(cells[cells.Count - 1].GetPostion());

    public void MoveCurrentCirclePosition() => currentCircle.Move(cells[cells.Count - 1].GetPostion());

    public void SetAnimCurrentCircle(bool isSelecting) => currentCircle.SetAnim(isSelecting);

    public IEnumerator DoCompleted()
    {
        doCompletedDone = false;
        var color = Controller.GetColor(colorIndex);
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].OnComplete(color, RandomTrueFalse(0.35f));
            yield return Wait.Seconds(0.05f);
        }
        doCompletedDone = true;
    }

    public static bool RandomTrueFalse(float trueRate)
    {
        var random = GameHost.Current?.Services.Random;
        return (random?.Value ?? 1f) <= trueRate;
    }
}
