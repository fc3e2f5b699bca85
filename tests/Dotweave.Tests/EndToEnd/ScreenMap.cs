using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// Where things are in a window of the given size, in window pixels from the top-left. Buttons
/// are read from the game's own scene built headless at the same size (the layout is the scene's
/// data, not the running game's memory); board nodes are worked out from the layout rules: node
/// spacing, the centred origin and the camera fit that clamps the orthographic size.
/// </summary>
public sealed class ScreenMap
{
    private readonly Dictionary<string, (Vec2 min, Vec2 max)> _buttons = new();

    public int Width { get; }
    public int Height { get; }
    public bool DailyPopupAtStart { get; private set; }
    public float SquareDistance { get; private set; }
    public float HexaDistance { get; private set; }
    public Vec2 Offset { get; private set; }
    public (float top, float bottom, float left, float right) Padding { get; private set; }
    public Vec2 CameraSizeBounds { get; private set; }
    public List<Level> Levels { get; } = new();
    public Dictionary<(int level, int color), Color> PathColors { get; } = new();

    private ScreenMap(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public Vec2 Button(string key) => ButtonAt(key, 0.5f, 0.5f);

    /// <summary>A point of the button's rectangle: (0.5, 0.5) is its centre, (0.5, 0.1) near its top.</summary>
    public Vec2 ButtonAt(string key, float fx, float fy)
    {
        if (!_buttons.TryGetValue(key, out var r)) throw new KeyNotFoundException($"no button {key} on the map");
        return new Vec2(r.min.x + (r.max.x - r.min.x) * fx, r.min.y + (r.max.y - r.min.y) * fy);
    }

    public bool HasButton(string key) => _buttons.ContainsKey(key);

    public static ScreenMap Read(int width, int height, int levelsToRead)
    {
        var map = new ScreenMap(width, height);
        using var dir = new TempDir();
        using var twin = HeadlessGame.StartInGame(dir.Path, new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        twin.Step(1f);
        var ui = UIManager.instance!;
        map.DailyPopupAtStart = ui.dailyPopup != null && ui.dailyPopup.ActiveInHierarchy;
        map.AddButtons(twin, "home", ui.homePanel);
        map.AddButtons(twin, "play", ui.playPanel);
        // The level select lays its buttons out when it is first shown.
        ui.HomeOnLevelsBtClk();
        twin.Step(2f);
        map.AddButtons(twin, "levels", ui.levelsPanel);
        if (ui.dailyPopup != null) map.AddButtons(twin, "daily", ui.dailyPopup);
        map.AddButtons(twin, "setting", ui.settingPopup);

        var creater = GameplayCreater.instance!;
        map.SquareDistance = creater.squareCellDistance;
        map.HexaDistance = creater.hexaCellDistance;
        map.Offset = creater.offsetPosition;
        map.Padding = (creater.padding.x, creater.padding.y, creater.padding.z, creater.padding.w);
        map.CameraSizeBounds = creater.cameraSize;
        var gc = GameplayController.instance!;
        for (int i = 0; i < levelsToRead; i++)
        {
            var level = LevelManager.instance!.levels[i];
            map.Levels.Add(level);
            // Path colours move on through the palette with the level being played.
            GameDataManager.currentLevelIndex = i;
            foreach (var dot in level.map!.dots)
                if (dot.dotMode == DotMode.Start) map.PathColors[(i, dot.colorIndexs[0])] = gc.GetColor(dot.colorIndexs[0]);
        }
        return map;
    }

    private void AddButtons(HeadlessGame twin, string prefix, SceneObject root)
    {
        var seen = new Dictionary<string, int>();
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var key = prefix + "/" + b.SceneObject.Name;
            var r = b.SceneObject.RectTransform!.CanvasRect;
            var a = twin.Host.CanvasToScreen(new Vec2(r.x, r.y + r.height));
            var z = twin.Host.CanvasToScreen(new Vec2(r.x + r.width, r.y));
            // Repeated buttons (the level buttons) are also known by their number from 1 in the order of the tree.
            int n = seen[key] = seen.GetValueOrDefault(key) + 1;
            _buttons[key + "#" + n] = (new Vec2(a.x, Height - a.y), new Vec2(z.x, Height - z.y));
            if (n > 1) continue;
            _buttons[key] = (new Vec2(a.x, Height - a.y), new Vec2(z.x, Height - z.y));
        }
    }

    /// <summary>The window pixel of node <paramref name="id"/> of a level, by the layout rules alone.</summary>
    public Vec2 Node(Level level, Int2 id)
    {
        var m = level.map!;
        bool hexa = m.levelMode == MapMode.Hexa;
        float d = hexa ? HexaDistance : SquareDistance;
        int w = m.size.x, h = m.size.y;
        float c = HexaDistance * 1.7320509f;
        Vec2 origin = hexa
            ? new Vec2(c * (w - 1) * 0.5f, d * (h - 1) - (w >= 1 ? d : 0)) / -2f
            : -d * new Vec2((w - 1) / 2f, (h - 1) / 2f);
        Vec2 world = hexa
            ? new Vec2(c * id.x * 0.5f, id.y * d - (id.x % 2 == 1 ? d * 0.5f : 0)) + origin + Offset
            : new Vec2(id.x * d, id.y * d) + origin + Offset;

        var lower = -(origin + Offset);
        var extent = hexa ? new Vec2(c * (w - 1) * 0.5f, d * (h - 1)) : new Vec2((w - 1) * d, (h - 1) * d);
        var upper = extent + origin + Offset;
        float hw = MathF.Max(lower.x + Padding.left, upper.x + Padding.right);
        float hh = MathF.Max(lower.y + Padding.top, upper.y + Padding.bottom);
        float aspect = Width / (float)Height;
        float size = aspect > 1 ? MathF.Max(hw, hh / aspect) : MathF.Max(hw / aspect, hh);
        size = Math.Clamp(size, CameraSizeBounds.x, CameraSizeBounds.y);

        float pixelsPerUnit = Height / 2f / size;
        return new Vec2(Width / 2f + world.x * pixelsPerUnit, Height / 2f - world.y * pixelsPerUnit);
    }
}
