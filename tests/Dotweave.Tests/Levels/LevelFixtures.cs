using Dotweave.Levels.Generating;

namespace Dotweave.Tests.Levels;

/// <summary>Small boards that show one rule each, built from their solution paths.</summary>
public static class LevelFixtures
{
    /// <summary>
    /// 3x2 square board: colour 1 from (0,0) up and across to (1,0); colour 2 from (2,0) up to (2,1).
    /// Row 1: 1 1 2 / row 0: S1 1 S2.
    /// </summary>
    public static Level TwoColours() => PathLevelBuilder.Build(MapMode.Square, new Int2(3, 2), new Dictionary<int, List<Int2>>
    {
        [1] = Ids((0, 0), (0, 1), (1, 1), (1, 0)),
        [2] = Ids((2, 0), (2, 1)),
    }, new Dictionary<Int2, MapDot>());

    /// <summary>
    /// 3x3 with a crossing in the middle, a teleport pair on the left and right of the top row, and
    /// a node that admits only colour 1. Colour 1 goes up the middle column and across the crossing.
    /// </summary>
    public static Level AllKinds() => PathLevelBuilder.Build(MapMode.Square, new Int2(3, 3), new Dictionary<int, List<Int2>>
    {
        [1] = Ids((1, 0), (1, 1), (1, 2), (0, 2), (2, 2), (2, 1)),
        [2] = Ids((0, 0), (0, 1), (1, 1)),
        [3] = Ids((2, 0)),
    }, new Dictionary<Int2, MapDot>
    {
        [new Int2(1, 1)] = PathLevelBuilder.Dot(DotMode.Multi),
        [new Int2(0, 2)] = PathLevelBuilder.Dot(DotMode.Teleport),
        [new Int2(2, 2)] = PathLevelBuilder.Dot(DotMode.Teleport),
        [new Int2(2, 1)] = PathLevelBuilder.Dot(DotMode.Single, 1),
    });

    public static List<Int2> Ids(params (int x, int y)[] ids) => ids.Select(p => new Int2(p.x, p.y)).ToList();

    public static Level Copy(Level level) => LevelFile.Parse(LevelFile.ToJson(new[] { level }), "copy")[0];
}
