/*
 * Keeps a path's node list and its two strips in step. The strip in use ends in one extra point,
 * the tip, which follows the drag while the points before it sit on nodes. Before a teleport the
 * main strip therefore has one point more than there are nodes; after it, the main strip stops at
 * the entry and the second strip runs from the exit to the tip. PathRules alters the list first in
 * AddNewCell and RemoveCells, and the strips are then resized to match.
 */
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

    /// <summary>The board this path is drawn on: the one its start node belongs to.</summary>
    private readonly GameplayController _board;

    /// <summary>
    /// The start node must have been through OnCreate, which gives it its controller; without one
    /// this throws. Both points begin on the start node, one fixed and one as the tip. An empty
    /// teleport strip marks that no pair has been passed.
    /// </summary>
    public ConnectLine(int colorIndex, Cell startCell, LineStrip line, LineStrip teleportLine, CurrentCircle currentCircle)
    {
        _board = startCell.gameplayController ?? throw new InvalidOperationException("paths need the board controller");
        cells = new List<Cell> { startCell };
        this.colorIndex = colorIndex;
        this.line = line;
        this.teleportLine = teleportLine;
        this.currentCircle = currentCircle;

        Vec3 start = startCell.GetPostion();
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, start);

        var color = ColorOf(colorIndex);
        line.startColor = line.endColor = color;
        teleportLine.startColor = teleportLine.endColor = color;
        teleportLine.positionCount = 0;
        doCompletedDone = false;
    }

    private Color ColorOf(int colorIndex) => _board.GetColor(colorIndex);

    /// <summary>The strip that ends in the tip: the one behind the teleport pair once the path has passed it.</summary>
    private LineStrip ActiveLine => teleportLine.positionCount > 0 ? teleportLine : line;

    private static Vec3 At(Cell cell) => cell.GetPostion();

    public int GetLastIndexCell(Cell cell) => cells.LastIndexOf(cell);

    public bool IsLastestCell(Cell cell) => PathRules.IsEnd(cells, cell);

    public Cell? GetPreLastestCell() => PathRules.BeforeEnd(cells);

    public void AddNewCell(Cell cell)
    {
        bool teleport = cell.mapDot.dotMode == DotMode.Teleport;
        BoardSounds.Play(teleport ? ClipName.Teleport : ClipName.Zindle);
        PathRules.Extend(cells, cell, colorIndex);
        if (teleport)
        {
            // The main strip now ends at the entry; the strip behind the pair starts at the exit.
            line.SetPosition(line.positionCount - 1, At(cell));
            var exit = PathRules.GoesOnFrom(cell);
            // The drag goes on from the exit.
            _board.currentCell = exit;
            // Without an exit the second strip stays empty, so the main strip remains the active
            // one.
            if (exit == null) return;
            teleportLine.positionCount = 2;
            teleportLine.SetPosition(0, At(exit));
            teleportLine.SetPosition(1, At(exit));
            return;
        }
        var active = ActiveLine;
        var pos = At(cell);
        active.SetPosition(active.positionCount - 1, pos);
        // The old tip has just been pinned to the new node; the added point becomes the new tip,
        // on the same spot until the drag moves it.
        active.positionCount += 1;
        active.SetPosition(active.positionCount - 1, pos);
    }

    public void RemoveCells(Cell preCell, bool isDrag)
    {
        var cut = PathRules.CutAt(cells, preCell, colorIndex, isDrag);
        if (!cut.Happened) return;
        if (preCell.mapDot.dotMode == DotMode.Teleport)
        {
            // The whole teleport pair went.
            BoardSounds.Play(ClipName.Teleport);
            if (cut.CountBefore - cut.At >= 3) BoardSounds.Play(ClipName.RemoveDots);
            teleportLine.positionCount = 0;
            // One point for each remaining node plus the tip, which is put back on the last of
            // them: two nodes left give three points.
            line.positionCount = cells.Count + 1;
            line.SetPosition(line.positionCount - 1, At(cells[cells.Count - 1]));
            return;
        }

        BoardSounds.Play(cut.Removed >= 2 ? ClipName.RemoveDots : ClipName.Zindle);
        LineStrip resized;
        if (teleportLine.positionCount == 0)
        {
            line.positionCount = cells.Count + 1;
            resized = line;
        }
        else if (cut.PairLeft)
        {
            BoardSounds.Play(ClipName.Teleport);
            teleportLine.positionCount = 0;
            line.positionCount = cells.Count + 1;
            resized = line;
        }
        else
        {
            // The pair is still in the path, so only the strip behind it shrinks. With start, A,
            // entry, exit, B, C the main strip has 3 points; a cut at B, index 4, gives 4 + 2 - 3
            // = 3 points: exit, B and the tip.
            teleportLine.positionCount = cut.At + 2 - line.positionCount;
            resized = teleportLine;
        }
        resized.SetPosition(resized.positionCount - 1, At(preCell));
    }

    /// <summary>
    /// Moves the tip alone; the overload without an argument snaps it back onto the last node.
    /// </summary>
    public void MoveLinePosition(Vec2 pos)
    {
        var active = ActiveLine;
        active.SetPosition(active.positionCount - 1, new Vec3(pos.x, pos.y, 0));
    }

    public void MoveCurrentCirclePosition(Vec2 pos) => currentCircle.Move(pos);

    public void MoveLinePosition() => MoveLinePosition(cells[cells.Count - 1].GetPostion());

    public void MoveCurrentCirclePosition() => currentCircle.Move(cells[cells.Count - 1].GetPostion());

    public void SetAnimCurrentCircle(bool isSelecting) => currentCircle.SetAnim(isSelecting);

    /// <summary>
    /// Lights the nodes in path order, 0.05 seconds apart, with the second effect on roughly a
    /// third of them. The flag turns true only after the wait behind the last node, so six nodes
    /// take at least 0.3 seconds.
    /// </summary>
    public IEnumerator DoCompleted()
    {
        doCompletedDone = false;
        var color = ColorOf(colorIndex);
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
        // Without a running host the draw counts as 1, so a rate below 1 gives false.
        return (random?.Value ?? 1f) <= trueRate;
    }
}
