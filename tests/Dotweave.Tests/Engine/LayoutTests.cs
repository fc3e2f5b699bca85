/*
 * Checks where rectangles end up on the canvas after anchoring, scaling and automatic layout, and
 * what is drawn for them. BuildPanel supplies a 1000 by 500 panel in the middle of a 1080 by 1920
 * canvas, and the tests add children to it. Layout is either driven by calling the group and
 * fitter steps by hand, where their order matters, or left to a frame. Tests that look at the draw
 * list need a frame first.
 */
namespace Dotweave.Tests.Engine;

/// <summary>Rect transforms, layout groups and the content-size fitter.</summary>
[Collection(SceneCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>
    /// With scale 1 the panel's canvas rectangle starts at x = 540 - 500 = 40 and y = 960 - 250 =
    /// 710, with y growing upwards; the expected numbers in the tests build on that. The caller
    /// disposes the host.
    /// </summary>
    private static (TestHost host, SceneObject panel) BuildPanel(float panelScale = 1f)
    {
        SceneObject panel = null!;
        var host = new TestHost(scene =>
        {
            var canvas = new SceneObject("Canvas", scene, ui: true);
            canvas.AddComponent<Canvas>();
            panel = new SceneObject("Panel", canvas);
            panel.RectTransform!.sizeDelta = new Vec2(1000, 500);
            panel.Transform.localScale = new Vec3(panelScale, panelScale, 1);
        });
        return (host, panel);
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at anchoredPosition from its
    /// place in that span. Third case: the width is 0 + 200 and the height 500 - 100 = 400; the
    /// pivot lies at x = 1040 - 5 = 1035 on the right edge, so the left edge is 835, and at y = 960
    /// in the middle, so the bottom is 760.
    /// </summary>
    public static TheoryData<float[], float[]> RectCases => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, anchoredPosition x,y, sizeDelta x,y  ->  canvas x, y, w, h
        { new[] { 0f, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new[] { 40f, 710, 1000, 500 } },
        { new[] { 0f, 1, 0, 1, 0, 1, 10, -20, 100, 50 }, new[] { 50f, 1140, 100, 50 } },
        { new[] { 1f, 0, 1, 1, 1, 0.5f, -5, 0, 200, -100 }, new[] { 835f, 760, 200, 400 } },
        { new[] { 0f, 0, 1, 1, 0, 0, 0, 0, -100, -100 }, new[] { 40f, 710, 900, 400 } },
        { new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 20, 20 }, new[] { 630f, 1000, 20, 20 } },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void A_child_rectangle_follows_its_anchors_pivot_position_and_size(float[] p, float[] expected)
    {
        var (host, panel) = BuildPanel();
        using var _ = host;
        var child = new SceneObject("Child", panel).RectTransform!;
        child.anchorMin = new Vec2(p[0], p[1]);
        child.anchorMax = new Vec2(p[2], p[3]);
        child.pivot = new Vec2(p[4], p[5]);
        child.anchoredPosition = new Vec2(p[6], p[7]);
        child.sizeDelta = new Vec2(p[8], p[9]);
        var r = child.CanvasRect;
        Assert.Equal(expected, new[] { r.x, r.y, r.width, r.height });

        // Setting the world position back puts the pivot where it was.
        var pos = child.position;
        // Moved away first, so that setting the position has something to undo.
        child.anchoredPosition += new Vec2(33, -7);
        child.position = pos;
        Assert.Equal(p[6], child.anchoredPosition.x, 3);
        Assert.Equal(p[7], child.anchoredPosition.y, 3);
    }

    /// <summary>
    /// Both heights, 170 and 40, are less than the 198 that two borders of 99 take up. In the
    /// second case the fill also leaves just 300 * 0.04 = 12 of the width.
    /// </summary>
    [Theory]
    [InlineData(560, 170, ImageType.Sliced, 1f)]   // a pill lower than its sprite's two borders
    [InlineData(300, 40, ImageType.Filled, 0.04f)] // a countdown bar nearly run out
    public void A_round_cornered_picture_smaller_than_its_borders_keeps_round_corners(float w, float h, ImageType type, float fill)
    {
        var (host, panel) = BuildPanel();
        using var _ = host;
        var o = new SceneObject("Pill", panel);
        o.RectTransform!.sizeDelta = new Vec2(w, h);
        var sprite = new Sprite(new Texture2D(200, 200), new Rect(0, 0, 200, 200), new Vec2(0.5f, 0.5f), 100, 99, 99, 99, 99);
        o.AddComponent<Image>(i => { i.sprite = sprite; i.type = type; i.fillAmount = fill; i.fillMethod = FillMethod.Horizontal; });
        host.Frame();
        // Keeps the pieces drawn for this object; the test relies on a corner being the first of
        // them.
        var parts = host.Host.DrawList.OfKind(DrawKind.Sprite).Where(c => c.Source == o).ToList();
        Assert.NotEmpty(parts);
        // Each corner piece is as wide as it is tall: a quarter circle, not a quarter ellipse.
        var corner = parts[0];
        // Without this, an empty piece of 0 by 0 would pass the comparison below.
        Assert.True(corner.W > 0);
        Assert.Equal(corner.W, corner.H, 3);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_and_their_drawn_text_without_rewrapping()
    {
        var (host, panel) = BuildPanel(panelScale: 0.5f);
        using var _ = host;
        var label = new SceneObject("Label", panel);
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Text>(t => { t.text = "one two three four five six seven"; t.fontSize = 60; });
        // Half of 1000 by 500 around the centre (540, 960): x = 540 - 250 and y = 960 - 125.
        Assert.Equal(new Rect(290, 835, 500, 250), label.RectTransform!.CanvasRect);
        Assert.Equal(new Vec2(500, 250), label.RectTransform!.CanvasRect.Size);

        host.Frame();
        // Collected before the second frame draws the text at full scale.
        var half = host.Host.DrawList.OfKind(DrawKind.Text).ToList();
        panel.Transform.localScale = Vec3.One;
        host.Frame();
        var full = host.Host.DrawList.OfKind(DrawKind.Text).ToList();
        Assert.Equal(full.Count, half.Count);
        // Equal starts mean that both scales cut the text into pieces at the same characters.
        Assert.Equal(full.Select(c => c.TextStart), half.Select(c => c.TextStart));
        Assert.Equal(full[0].FontSize * 0.5f, half[0].FontSize, 3);
    }

    [Fact]
    public void Grid_then_fitter_lay_a_block_out_at_once_and_stay_put_once_disabled()
    {
        var (host, panel) = BuildPanel();
        using var _ = host;
        var block = new SceneObject("Block", panel);
        var rt = block.RectTransform!;
        // Anchored to the panel's top edge with the pivot at the top, so the block grows downwards
        // when the fitter changes its height.
        rt.anchorMin = new Vec2(0, 1);
        rt.anchorMax = new Vec2(1, 1);
        rt.pivot = new Vec2(0.5f, 1);
        rt.sizeDelta = new Vec2(-440, 0); // 560 wide
        var grid = block.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vec2(100, 100);
            g.spacing = new Vec2(10, 10);
            g.padding = new RectOffset(20, 20, 20, 20);
        });
        var fitter = block.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var buttons = Enumerable.Range(0, 10).Select(i => new SceneObject($"Level {i}", block).RectTransform!).ToList();

        // What the level select's DoLayout calls do, in their order, with no frame in between.
        grid.CalculateLayoutInputHorizontal();
        grid.CalculateLayoutInputVertical();
        grid.SetDirty();
        grid.SetLayoutHorizontal();
        grid.SetLayoutVertical();
        fitter.SetDirty();
        fitter.SetLayoutHorizontal();
        fitter.SetLayoutVertical();
        fitter.RunEnableStep();
        fitter.OnRectTransformDimensionsChange();

        // The padding leaves 560 - 40 = 520 of width. Four cells with gaps need 430 and five would
        // need 540, so there are four columns, and ten buttons take three rows.
        Assert.Equal(4, grid.ColumnCount);
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 20, rt.rect.height);
        var blockRect = rt.CanvasRect;
        var sixth = buttons[5].CanvasRect; // second row, second column
        // One cell and one gap, 100 + 10, past the padding.
        Assert.Equal(blockRect.x + 20 + 110, sixth.x, 3);
        Assert.Equal(blockRect.yMax - 20 - 110, sixth.yMax, 3);
        Assert.Equal(new Vec2(100, 100), sixth.Size);

        grid.enabled = false;
        fitter.enabled = false;
        // Hiding a button would move the later ones up if the layout still ran.
        buttons[0].SceneObject.SetActive(false);
        host.Frames(2);
        Assert.Equal(sixth, buttons[5].CanvasRect);
        Assert.Equal(360, rt.rect.height);

        // While enabled, the frame lays it out again.
        grid.enabled = true;
        fitter.enabled = true;
        host.Frame();
        // With the first button hidden, this one is the fifth shown and opens the second row, one
        // column further left than before.
        Assert.Equal(blockRect.x + 20, buttons[5].CanvasRect.x, 3);
    }

    [Fact]
    public void A_horizontal_row_fitted_to_its_children_places_them_side_by_side()
    {
        var (host, panel) = BuildPanel();
        using var _ = host;
        var row = new SceneObject("Row", panel);
        var group = row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = 10;
            g.padding = new RectOffset(5, 5, 0, 0);
            g.childControlWidth = true;
            g.childAlignment = TextAnchor.MiddleLeft;
        });
        var fitter = row.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        // The pictures' widths are what the row is fitted to: 5 + 100 + 10 + 200 + 5 = 320.
        foreach (var w in new[] { 100, 200 })
        {
            var icon = new SceneObject($"Icon {w}", row);
            icon.AddComponent<Image>(i => i.sprite = new Sprite(new Texture2D(w, 50)));
        }
        group.CalculateLayoutInputHorizontal();
        group.SetLayoutHorizontal();
        fitter.SetLayoutHorizontal();
        Assert.Equal(320, row.RectTransform!.rect.width);
        // The first pass placed the children in the row's old width, so they are placed again now
        // that the fitter has changed it.
        group.SetLayoutHorizontal();
        var left = row.RectTransform!.CanvasRect.x;
        // The second icon starts after the padding, the first icon and the gap: 5 + 100 + 10 =
        // 115.
        Assert.Equal(new[] { left + 5, left + 115 }, row.Children.Select(c => c.RectTransform!.CanvasRect.x).ToArray());
        Assert.Equal(new[] { 100f, 200f }, row.Children.Select(c => c.RectTransform!.rect.width).ToArray());
    }
}
