using Dotweave.Board;

namespace Dotweave.Tests.Board;

[Collection(SceneCollection.Name)]
public sealed class DragStoryTests
{
    [Fact]
    public void Dragging_both_paths_of_a_square_level_solves_it()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        Assert.Equal(5, b.Line(1).cells.Count);
        Assert.False(b.Controller.wasCompleted);
        b.Drag(BoardLevels.TwoPathsSquareColor2);
        Assert.True(b.Controller.wasCompleted);
        Assert.Equal(new Int2(1, 1), b.Line(2).cells[^1].id);
        Assert.True(b.Game.Log.Contains("Level Complete"));
    }
}
