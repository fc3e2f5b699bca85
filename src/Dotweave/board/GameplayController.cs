namespace Dotweave.Board;

/// <summary>
/// The board controller: the level on the board, its nodes and paths, the palette, and the
/// look-ups the other board pieces share. The drag lives in GameplayController.Drag.cs and the
/// completion in GameplayController.Completion.cs; none of it draws, it only changes fields and
/// asks the nodes and paths to show something.
/// </summary>
public sealed partial class GameplayController : Component
{
    public static GameplayController? instance;

    public GameController? gameController;
    public GameplayCreater? gameplayCreater;
    public GameplayHint? gameplayHint;
    public Camera? mainCamera;
    public Level? currentLevel;
    public List<Cell> cells = new();
    public List<ConnectLine> connectLines = new();
    /// <summary>Entry 0 is drawn for colour index 0; entries 1 and up are the path colours.</summary>
    public List<Color> colors = new() { Color.White, Color.White };
    public Color hideColor = new(1, 1, 1, 0.2f);
    public bool wasCompleted;
    public Cell? currentCell;
    public ConnectLine? currentLine;
    public int cellLayerIndex;
    public int currentCellLayerIndex;
    public SequenceHandle? doCompleted;
    public SequenceHandle? doLineCompleted;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        gameController = GameController.instance;
        gameplayCreater = GameplayCreater.instance;
        gameplayHint = GameplayHint.instance;
        mainCamera = FindMainCamera();
        cells = new List<Cell>();
        connectLines = new List<ConnectLine>();
        cellLayerIndex = Scene.Layers.NameToLayer(Layers.Cell);
        currentCellLayerIndex = Scene.Layers.NameToLayer(Layers.CurrentCell);
        gameplayCreater!.OnStart();
        gameplayHint!.OnStart();
    }

    private Camera? FindMainCamera()
    {
        foreach (var cam in Scene.FindAll<Camera>())
            if (cam.SceneObject.Tag == Camera.MainCameraTag && cam.targetTexture == null) return cam;
        return null;
    }

    public void LoadLevel(Level? newLevel)
    {
        if (currentLevel != null) gameplayCreater!.CleanLevel();
        wasCompleted = false;
        currentCell = null;
        if (newLevel != null) currentLevel = newLevel;
        // The very first load with no level has nothing to build again; building nothing would throw.
        if (currentLevel == null)
        {
            Services.Log.Warning("No level to load");
            return;
        }
        gameplayCreater!.CreateLevel(currentLevel);
        gameplayHint!.OffHint();
        if (currentLevel.hintEnable) gameplayHint.OnHint();
    }

    public void CleanLevel() => gameplayCreater?.CleanLevel();

    public void UseHint() => gameplayHint?.OnHint();

    /// <summary>Index 0 is the neutral colour; path colours move on by one palette entry every two levels.</summary>
    public Color GetColor(int colorIndex) => PaletteColor(colors, colorIndex, GameDataManager.currentLevelIndex);

    /// <summary>
    /// The colour of <paramref name="colorIndex"/> on level <paramref name="levelIndex"/>: past the
    /// palette's end the path colours start again at entry 1. Worked out in 64 bits with a
    /// remainder, so no index and no level number can overflow it or keep it looping.
    /// </summary>
    public static Color PaletteColor(IReadOnlyList<Color> colors, int colorIndex, int levelIndex)
    {
        if (colorIndex == 0 || colors.Count < 2) return colors[0];
        long shifted = (long)colorIndex + levelIndex / 2;
        if (shifted > 0 && shifted < colors.Count) return colors[(int)shifted];
        long pathColours = colors.Count - 1;
        return colors[1 + (int)(((shifted - 1) % pathColours + pathColours) % pathColours)];
    }

    public Cell? GetTeleportCell(Cell cell) => BoardRules.TeleportPartner(cells, cell);

    public Cell? GetCell(Int2 id)
    {
        if (cells == null || cells.Count == 0 || currentLevel?.map == null) return null;
        var size = currentLevel.map.size;
        if (id.x < 0 || id.y < 0 || id.x >= size.x || id.y >= size.y) return null;
        int i = id.x * size.y + id.y;
        return i < cells.Count ? cells[i] : null;
    }

    public ConnectLine? GetConnectLine(int colorIndex)
    {
        foreach (var line in connectLines)
            if (line.colorIndex == colorIndex) return line;
        return null;
    }
}
