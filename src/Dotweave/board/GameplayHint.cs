namespace Dotweave.Board;

/// <summary>
/// Compares the paths on the board with the level's solution and marks the next thing to do:
/// the node a path strayed from, or a guide from the first unfinished path towards its next node.
/// </summary>
public sealed class GameplayHint : Component
{
    private static readonly Int2 NoNode = new(-1, -1);

    public static GameplayHint? instance;

    public GameplayController? gameplayController;
    public MapHint? mapHint;
    public bool isHint;
    public int movement;
    public int totalHintMove;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        isHint = false;
        gameplayController = GameplayController.instance;
    }

    public void OnHint()
    {
        if (gameplayController == null || gameplayController.wasCompleted) return;
        isHint = true;
        mapHint = gameplayController.currentLevel?.map?.hint;
        CalcuTotalHintMove();
        movement = 0;
        CheckHint();
    }

    public void OffHint()
    {
        SetHintSelectEffect(NoNode, 0);
        SetHintConnectEffect(NoNode, null, 0);
        movement = 0;
        isHint = false;
    }

    public void OnMove()
    {
        if (!isHint || gameplayController?.currentLevel == null || gameplayController.currentLevel.hintEnable) return;
        movement++;
        if (totalHintMove / 3f <= movement) OffHint();
    }

    public void CalcuTotalHintMove()
    {
        if (!isHint || mapHint?.hintColors == null) return;
        int total = 0;
        foreach (var h in mapHint.hintColors) total += h.dots.Count - 1;
        totalHintMove = total;
    }

    public void CheckHint()
    {
        var lines = gameplayController?.connectLines;
        if (!isHint || lines == null || lines.Count == 0) return;

        // First pass: a path that left its solution gets the marker where it last agreed.
        foreach (var path in lines)
        {
            var h = GetHintColor(path.colorIndex);
            if (h == null) continue;
            int ids = h.dots.Count;
            for (int j = 0; j < ids && j < path.cells.Count; j++)
            {
                if (h.dots[j] != path.cells[j].id)
                {
                    // A solution that does not even begin at its path's start node cannot guide it.
                    if (j == 0) break;
                    SetHintSelectEffect(h.dots[j - 1], h.colorIndex);
                    SetHintConnectEffect(NoNode, null, 0);
                    return;
                }
                if (j == ids - 1 && path.cells.Count > ids)
                {
                    SetHintSelectEffect(h.dots[ids - 1], h.colorIndex);
                    SetHintConnectEffect(NoNode, null, 0);
                    return;
                }
                if (j >= 1) StopHintSelectEffect(path.cells[j - 1]);
            }
        }

        // Second pass: nothing strayed, so guide the first unfinished path one node on.
        foreach (var path in lines)
        {
            var h = GetHintColor(path.colorIndex);
            if (h == null) continue;
            int n = path.cells.Count;
            if (n >= h.dots.Count) continue;
            SetHintSelectEffect(NoNode, 0);
            SetHintConnectEffect(h.dots[n - 1], gameplayController!.GetCell(h.dots[n]), h.colorIndex);
            return;
        }

        SetHintConnectEffect(NoNode, null, 0);
    }

    public void SetHintSelectEffect(Int2 id, int colorIndex)
    {
        var cells = gameplayController?.cells;
        if (cells == null) return;
        foreach (var cell in cells)
        {
            if (cell.id == id) cell.SetHintSelectEffect(true, colorIndex);
            else cell.SetHintSelectEffect(false, 0);
        }
    }

    public void StopHintSelectEffect(Cell cell) => cell.SetHintSelectEffect(false, 0);

    public void SetHintConnectEffect(Int2 id, Cell? targetCell, int colorIndex)
    {
        var cells = gameplayController?.cells;
        if (cells == null) return;
        foreach (var cell in cells)
        {
            if (cell.id == id) cell.SetHintConnectEffect(true, targetCell, colorIndex);
            else cell.SetHintConnectEffect(false, null, 0);
        }
    }

    public HintColor? GetHintColor(int colorIndex) => mapHint?.GetHintColor(colorIndex);
}
