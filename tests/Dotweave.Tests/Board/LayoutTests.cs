using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>Where nodes stand and how far the camera must see; pure arithmetic on the builder's values.</summary>
public sealed class LayoutTests
{
    private static GameplayCreater Builder() => new();

    [Theory]
    // mode, columns, rows, node x, node y, expected x, expected y
    [InlineData(MapMode.Square, 1, 1, 0, 0, 0f, 0f)]
    [InlineData(MapMode.Square, 5, 5, 0, 0, -3.5f, -3.5f)]
    [InlineData(MapMode.Square, 5, 5, 4, 4, 3.5f, 3.5f)]
    [InlineData(MapMode.Square, 2, 3, 1, 0, 0.875f, -1.75f)]
    [InlineData(MapMode.Hexa, 3, 4, 0, 0, -1.7320509f, -2f)]
    [InlineData(MapMode.Hexa, 3, 4, 1, 0, 0f, -3f)]
    [InlineData(MapMode.Hexa, 3, 4, 2, 3, 1.7320509f, 4f)]
    // A single hexagonal column still subtracts one spacing: O.y = -d (H - 2) / 2.
    [InlineData(MapMode.Hexa, 1, 4, 0, 0, 0f, -2f)]
    public void Nodes_stand_where_the_layout_puts_them(MapMode mode, int w, int h, int x, int y, float ex, float ey)
    {
        var b = Builder();
        var origin = b.LayoutOrigin(mode, new Int2(w, h));
        var p = b.CellPosition(mode, new Int2(x, y), origin);
        Assert.Equal(ex, p.x, 4);
        Assert.Equal(ey, p.y, 4);
    }

    [Fact]
    public void Offset_shifts_every_node_and_a_lone_node_stands_on_it()
    {
        var b = Builder();
        b.offsetPosition = new Vec2(0.5f, -2f);
        var p = b.CellPosition(MapMode.Square, Int2.Zero, b.LayoutOrigin(MapMode.Square, new Int2(1, 1)));
        Assert.Equal(new Vec2(0.5f, -2f), p);
    }

    [Fact]
    public void Hexagonal_neighbours_are_all_one_spacing_apart()
    {
        var b = Builder();
        var origin = b.LayoutOrigin(MapMode.Hexa, new Int2(5, 5));
        Vec2 P(int x, int y) => b.CellPosition(MapMode.Hexa, new Int2(x, y), origin);
        // (2, 3) even: (3, 4) and (3, 3); (3, 3) odd: (4, 3) and (4, 2).
        foreach (var (a, n) in new[] { (P(2, 3), P(3, 4)), (P(2, 3), P(3, 3)), (P(3, 3), P(4, 3)), (P(3, 3), P(4, 2)), (P(2, 2), P(2, 3)) })
            Assert.Equal(2f, Vec2.Distance(a, n), 4);
    }

    [Theory]
    // mode, columns, rows, aspect, padding top, bottom, left, right, min, expected size
    [InlineData(MapMode.Square, 5, 5, 9f / 16f, 0f, 0f, 0f, 0f, 7f, 7f)]          // 6.22 clamped up to 7
    [InlineData(MapMode.Square, 5, 5, 9f / 16f, 0f, 0f, 0f, 0f, 1f, 6.2222223f)]
    [InlineData(MapMode.Square, 5, 5, 2f, 0f, 0f, 0f, 0f, 1f, 3.5f)]              // landscape: max(hw, hh / a)
    [InlineData(MapMode.Square, 5, 5, 1f, 2f, 0f, 0f, 0f, 1f, 5.5f)]              // the top margin widens the reach
    [InlineData(MapMode.Square, 5, 5, 0.5f, 0f, 0f, 0f, 1f, 1f, 9f)]              // right margin: (3.5 + 1) / 0.5
    [InlineData(MapMode.Hexa, 3, 4, 1f, 0f, 0f, 0f, 0f, 1f, 4f)]                  // upper reach 6 - 2 = 4
    public void Camera_fit_sees_the_whole_board(MapMode mode, int w, int h, float aspect, float top, float bot, float left, float right, float min, float expected)
    {
        var b = Builder();
        b.padding = (top, bot, left, right);
        b.cameraSize = new Vec2(min, float.MaxValue);
        Assert.Equal(expected, b.FitCameraSize(mode, new Int2(w, h), aspect), 4);
    }

    [Fact]
    public void Camera_fit_is_capped_by_the_largest_size()
    {
        var b = Builder();
        b.cameraSize = new Vec2(1f, 5f);
        Assert.Equal(5f, b.FitCameraSize(MapMode.Square, new Int2(9, 9), 9f / 16f));
    }
}
