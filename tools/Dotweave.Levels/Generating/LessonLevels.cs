using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// The first three levels, made by hand: each shows its hint from the start and is small enough
/// that one idea fills it (dragging a path, cutting one back by pressing a node, stepping back).
/// </summary>
public static class LessonLevels
{
    public static IReadOnlyList<Level> All() => new[] { Dragging(), Cutting(), SteppingBack() };

    /// <summary>Two snakes that fill the board: drag from the big dot through every ring.</summary>
    private static Level Dragging() => PathLevelBuilder.Build(MapMode.Square, new Int2(4, 4), new Dictionary<int, List<Int2>>
    {
        [1] = Ids((0, 0), (0, 1), (0, 2), (0, 3), (1, 3), (1, 2), (1, 1), (1, 0)),
        [2] = Ids((3, 3), (3, 2), (3, 1), (3, 0), (2, 0), (2, 1), (2, 2), (2, 3)),
    }, new Dictionary<Int2, MapDot>(), hintEnable: true, index: 0);

    /// <summary>
    /// The first colour's obvious straight run takes the second colour's way out; the hint's
    /// marker shows the node to press to cut it back.
    /// </summary>
    private static Level Cutting() => PathLevelBuilder.Build(MapMode.Square, new Int2(4, 4), new Dictionary<int, List<Int2>>
    {
        [1] = Ids((0, 1), (0, 0), (1, 0), (2, 0), (3, 0), (3, 1)),
        [2] = Ids((1, 1), (2, 1), (2, 2), (3, 2), (3, 3), (2, 3)),
        [3] = Ids((0, 2), (0, 3), (1, 3), (1, 2)),
    }, new Dictionary<Int2, MapDot>(), hintEnable: true, index: 1);

    /// <summary>A hole in the middle and three colours that wind around it; dragging back undoes a step.</summary>
    private static Level SteppingBack() => PathLevelBuilder.Build(MapMode.Square, new Int2(4, 4), new Dictionary<int, List<Int2>>
    {
        [1] = Ids((0, 0), (1, 0), (2, 0), (3, 0), (3, 1)),
        [2] = Ids((0, 1), (0, 2), (0, 3), (1, 3)),
        [3] = Ids((3, 2), (3, 3), (2, 3), (2, 2), (1, 2), (1, 1)),
    }, new Dictionary<Int2, MapDot> { [new Int2(2, 1)] = PathLevelBuilder.Dot(DotMode.Hide) }, hintEnable: true, index: 2);

    private static List<Int2> Ids(params (int x, int y)[] ids) => ids.Select(p => new Int2(p.x, p.y)).ToList();
}
