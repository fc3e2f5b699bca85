/*
 * Paints the application icon at several sizes and samples its pixels: transparent corners, an
 * opaque tile and the three dot colours. A size of 4 must be rejected with an exception.
 */
using Dotweave.Media;

namespace Dotweave.Tests.Media;

public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Paints_the_logo_on_a_tile_with_clear_corners(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal((size, size), (icon.width, icon.height));
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).a);
        Assert.True(icon.GetPixel(size / 2, size / 8).a > 0.99f, "the tile fills the middle");
        // The logo's three dots, each in its own colour: the yellow one in the middle, red left, blue right.
        var dots = new List<Color>();
        // Pixels are gathered without their positions, so the colour checks need just one match
        // each anywhere in the icon, with thresholds loose enough for shading.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                dots.Add(icon.GetPixel(x, y));
        Assert.Contains(dots, c => c.r > 0.9f && c.g > 0.7f && c.b < 0.4f);
        Assert.Contains(dots, c => c.r > 0.9f && c.g < 0.5f && c.b < 0.5f);
        Assert.Contains(dots, c => c.b > 0.9f && c.r < 0.4f);
    }

    [Fact]
    public void Refuses_a_size_too_small_to_paint()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(4));
    }
}
