using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>Which neighbour the pointer points to, on both geometries.</summary>
public sealed class NearCellTests
{
    [Theory]
    // mode, node x, y, pointer offset dx, dy, expected neighbour x, y
    [InlineData(MapMode.Square, 2, 2, 1f, 1f, 3, 2)]       // |dx/dy| = 1 is not below 1: horizontal
    [InlineData(MapMode.Square, 2, 2, -1f, -1f, 1, 2)]
    [InlineData(MapMode.Square, 2, 2, 0.5f, 1f, 2, 3)]
    [InlineData(MapMode.Square, 2, 2, 0.5f, -1f, 2, 1)]
    [InlineData(MapMode.Square, 2, 2, -1f, 0f, 1, 2)]
    [InlineData(MapMode.Square, 2, 2, 0f, 0f, 3, 2)]       // on the centre: right
    [InlineData(MapMode.Hexa, 3, 3, 1f, 1f, 4, 3)]         // odd column, 45° up-right
    [InlineData(MapMode.Hexa, 3, 3, 1f, -1f, 4, 2)]        // 45° down-right
    [InlineData(MapMode.Hexa, 3, 3, -1f, 1f, 2, 3)]
    [InlineData(MapMode.Hexa, 3, 3, -1f, -1f, 2, 2)]
    [InlineData(MapMode.Hexa, 3, 3, 0.2f, 1f, 3, 4)]
    [InlineData(MapMode.Hexa, 3, 3, 0.2f, -1f, 3, 2)]
    [InlineData(MapMode.Hexa, 2, 3, 1f, 1f, 3, 4)]         // even column
    [InlineData(MapMode.Hexa, 2, 3, 1f, -1f, 3, 3)]
    [InlineData(MapMode.Hexa, 2, 3, -1f, 1f, 1, 4)]
    [InlineData(MapMode.Hexa, 2, 3, -1f, -1f, 1, 3)]
    [InlineData(MapMode.Hexa, 2, 3, 0f, 0f, 3, 4)]         // zero offset: angle 0, upper right
    [InlineData(MapMode.Hexa, 2, 3, 1f, 1.7320508f, 3, 4)] // 60° exactly still counts as the diagonal
    public void The_pointer_picks_one_neighbour(MapMode mode, int x, int y, float dx, float dy, int ex, int ey)
    {
        Assert.Equal(new Int2(ex, ey), GameplayController.NearCellId(mode, new Int2(x, y), new Vec2(dx, dy)));
    }

    [Fact]
    public void An_unknown_geometry_has_no_neighbour()
    {
        Assert.Null(GameplayController.NearCellId((MapMode)7, new Int2(1, 1), new Vec2(1, 0)));
    }
}

/// <summary>The same choice made from the real pointer, and look-ups off the board.</summary>
[Collection(SceneCollection.Name)]
public sealed class NearCellOnBoardTests
{
    [Fact]
    public void GetNearCell_reads_the_pointer_and_returns_nothing_off_the_board()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Hexa, ". .\n. .\nS1 ."));
        var c = b.Controller;
        Assert.Null(c.GetNearCell());
        c.currentCell = b.Cell(0, 0);
        var p = b.Pos(0, 0);
        b.Game.PointerMove(p.x + 1, p.y + 0.1f);
        Assert.Same(b.Cell(1, 1), c.GetNearCell()); // even column: up and to the right is one row up
        b.Game.PointerMove(p.x - 1, p.y + 0.1f);
        Assert.Null(c.GetNearCell());
        Assert.Null(c.GetCell(new Int2(-1, 0)));
        Assert.Null(c.GetCell(new Int2(2, 0)));
        Assert.Null(c.GetCell(new Int2(0, 3)));
        Assert.Same(b.Cell(1, 2), c.GetCell(new Int2(1, 2)));
        c.currentCell = null;
    }
}
