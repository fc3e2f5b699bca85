using Dotweave.Tests.Window;

namespace Dotweave.Tests.Board;

/// <summary>
/// A board with one path dragged part of the way, drawn by the real backend into the real window and
/// read back: nodes, line and head must be where the camera puts their nodes, in their colours.
/// </summary>
// The window collection runs apart from every other collection, scene stories included, so the game's statics are ours here.
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests
{
    private readonly WindowFixture _window;

    public BoardWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Path_dragged_part_way_shows_its_line_head_and_the_nodes_around_it()
    {
        using var board = new WindowBoard(_window.Platform, BoardLevels.TwoPathsSquare());
        board.DragAndHold((0, 0), (0, 1), (0, 2));
        Assert.Equal(3, board.Controller.GetConnectLine(1)!.cells.Count);
        var shot = _window.DrawAndCapture(board.Host.DrawList);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.width, shot.height));

        var orange = board.Controller.GetColor(1);
        var sky = board.Controller.GetColor(2);
        var background = board.MainCamera.backgroundColor;
        float unit = board.PixelsPerUnit;
        Vec2 Node(int x, int y) => board.Cell(x, y).GetPostion();
        Vec2 Between(Vec2 a, Vec2 b) => Vec2.Lerp(a, b, 0.5f);
        void Expect(Vec2 world, Color c, string what)
        {
            var (px, py) = board.ToPicture(world);
            Pixels.AssertColor(shot, px, py, Byte(c.r), Byte(c.g), Byte(c.b), what: what);
        }

        // The dragged path: start dot, the line over both joins and the node it crosses, the head on its end.
        Expect(Node(0, 0), orange, "start dot of the dragged path");
        Expect(Between(Node(0, 0), Node(0, 1)), orange, "line between the start and the first node");
        Expect(Node(0, 1), orange, "node the path passes");
        Expect(Between(Node(0, 1), Node(0, 2)), orange, "line between the first and the second node");
        Expect(Node(0, 2), orange, "head on the path's end");
        // The head's disc and a passed node's bead are wider than the line and solid: no darker
        // crescent between the line and the node's rim.
        var beside = new Vec2(0.27f, 0);
        var head = Colour(shot, board.ToPicture(Node(0, 2) + beside));
        var passed = Colour(shot, board.ToPicture(Node(0, 1) + beside));
        Assert.True(Distance(head, orange) < 0.06f, $"head beside its centre: {head}, expected {orange}");
        Assert.True(Distance(passed, orange) < 0.06f, $"passed node beside its centre: {passed}, expected {orange}");

        // The other start dot, with no line from it yet.
        Expect(Node(1, 0), sky, "start dot of the untouched path");
        Expect(Between(Node(1, 0), Node(2, 0)), background, "no line from the untouched start");
        Expect(Between(Node(0, 2), Node(1, 2)), background, "no line past the head");

        // An empty node: hollow, inside a ring of the neutral colour.
        var neutral = board.Controller.GetColor(0);
        foreach (var (x, y) in new[] { (1, 1), (2, 2), (1, 2) })
        {
            Expect(Node(x, y), background, $"centre of empty node ({x},{y})");
            var ring = Brightest(shot, board.ToPicture(Node(x, y) + new Vec2(0.34f, 0)), radius: (int)MathF.Ceiling(0.05f * unit));
            // Drawn small, the thin ring is filtered down to its true coverage, so it is a dimmer
            // grey than the picture's own: check that it is there, and grey rather than a path colour.
            float lift = (ring.r + ring.g + ring.b) - (background.r + background.g + background.b);
            float chroma = MathF.Max(ring.r, MathF.Max(ring.g, ring.b)) - MathF.Min(ring.r, MathF.Min(ring.g, ring.b));
            Assert.True(lift > 0.15f && chroma < 0.15f, $"ring of empty node ({x},{y}): {ring}, expected a grey towards {neutral} over {background}");
        }

        // Background between the nodes and in the window's corner.
        Expect(Between(Node(1, 1), Node(2, 2)), background, "between empty nodes");
        Pixels.AssertColor(shot, 2, 2, Byte(background.r), Byte(background.g), Byte(background.b), what: "corner");
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    private static Color Colour(Texture2D t, (int x, int y) p)
    {
        var (r, g, b, _) = Pixels.At(t, p.x, p.y);
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    /// <summary>The brightest pixel near a point: a thin ring's line wherever it falls between pixels.</summary>
    private static Color Brightest(Texture2D t, (int x, int y) p, int radius)
    {
        var best = Colour(t, p);
        for (int y = p.y - radius; y <= p.y + radius; y++)
            for (int x = p.x - radius; x <= p.x + radius; x++)
            {
                var c = Colour(t, (x, y));
                if (c.r + c.g + c.b > best.r + best.g + best.b) best = c;
            }
        return best;
    }
}
