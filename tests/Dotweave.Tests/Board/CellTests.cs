/*
 * Tests the board's nodes one at a time: which colours may enter, how the two colour slots fill
 * and empty, and which sprites, animations and effects follow. Most tests start a BoardGame on the
 * one-row level from Row, so a column number picks the kind of node, and call the cell's methods
 * directly instead of dragging. Time-dependent effects are checked by stepping game frames.
 */
using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>What each kind of node admits, how it fills and empties, and what it shows.</summary>
[Collection(SceneCollection.Name)]
public sealed class CellTests
{
    // 0 start, 1 any single, 2 single for colour 2, 3 any multi, 4 multi first 2 then any, 5 teleport, 6 teleport for 3, 7 hidden
    private static Level Row() => BoardLevels.Parse(MapMode.Square, "S1 . s2 M M20 T T3 h");

    [Theory]
    // column, colours that enter first (space separated, may be empty), colour asked, expected
    [InlineData(0, "", 1, false)]      // a start node is filled from the start
    [InlineData(7, "", 1, false)]      // hidden
    [InlineData(1, "", 1, true)]
    [InlineData(1, "", 5, true)]
    [InlineData(1, "1", 2, false)]     // taken
    [InlineData(2, "", 2, true)]
    [InlineData(2, "", 1, false)]      // wrong colour
    [InlineData(3, "", 4, true)]
    [InlineData(3, "4", 4, true)]      // the same colour may cross again when entry 1 allows
    [InlineData(3, "4 1", 3, false)]   // both slots taken
    [InlineData(4, "", 1, false)]      // the first path must be colour 2
    [InlineData(4, "", 2, true)]
    [InlineData(4, "2", 2, true)]
    [InlineData(4, "2", 5, true)]
    [InlineData(4, "2 5", 2, false)]
    [InlineData(5, "", 1, true)]
    [InlineData(6, "", 1, false)]
    [InlineData(6, "", 3, true)]
    [InlineData(6, "3", 3, false)]
    public void CanConnect_by_kind_and_slots(int column, string entered, int colour, bool expected)
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(column, 0);
        // ConnectTo is called without asking CanConnect, so the entries only prepare the slots.
        // For column 3, "4 1" leaves the slots at 4 and 1, and colour 3 finds no room.
        foreach (var c in entered.Split(' ', StringSplitOptions.RemoveEmptyEntries)) cell.ConnectTo(int.Parse(c));
        Assert.Equal(expected, cell.CanConnect(colour));
    }

    [Fact]
    public void A_multi_node_fills_only_with_its_second_path()
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(3, 0);
        cell.ConnectTo(2);
        // One path takes only the first slot and the small circle; the node counts as occupied
        // once the second slot and the big circle are taken as well.
        Assert.False(cell.isOccupied);
        Assert.Equal(new[] { 2, 0 }, cell.colorIndexs);
        Assert.Equal(b.Controller.GetColor(2), cell.gfxColorSmallCircle!.color);
        // TriggerLog keeps the triggers in order, so its last entry is the animation most recently
        // asked for.
        Assert.Equal("Connect", cell.gfxColorSmallCircleAnim!.TriggerLog[^1]);
        cell.ConnectTo(5);
        Assert.True(cell.isOccupied);
        Assert.Equal(new[] { 2, 5 }, cell.colorIndexs);
        Assert.Equal(b.Controller.GetColor(5), cell.gfxColorBigCircle!.color);
        Assert.Equal("Connect", cell.gfxColorBigCircleAnim!.TriggerLog[^1]);
        // The connect effect plays once for each path that enters and takes the colour of the
        // latest.
        Assert.Equal(2, cell.connectEffectParticle!.PlayCount);
        Assert.Equal(b.Controller.GetColor(5), cell.connectEffectParticle.startColor);
    }

    /// <summary>
    /// When colour 2 leaves slots 2 and 5, the 5 moves down into slot 0 and the small circle takes
    /// its tint; when 5 leaves, 2 stays where it was. Either way slot 1 empties, which is why the
    /// big circle gets "Disconnect" in both rows.
    /// </summary>
    [Theory]
    // leaving colour, slots after, small circle trigger, big circle trigger, small circle tinted with
    [InlineData(2, 5, 0, "Idle", "Disconnect", 5)]
    [InlineData(5, 2, 0, "Connect", "Disconnect", 2)]
    public void A_multi_node_keeps_the_remaining_path_in_its_small_circle(int leaving, int slot0, int slot1, string smallTrigger, string bigTrigger, int smallColour)
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(3, 0);
        cell.ConnectTo(2);
        cell.ConnectTo(5);
        cell.DisconnectTo(leaving);
        Assert.False(cell.isOccupied);
        Assert.Equal(new[] { slot0, slot1 }, cell.colorIndexs);
        Assert.Equal(smallTrigger, cell.gfxColorSmallCircleAnim!.TriggerLog[^1]);
        Assert.Equal(bigTrigger, cell.gfxColorBigCircleAnim!.TriggerLog[^1]);
        Assert.Equal(b.Controller.GetColor(smallColour), cell.gfxColorSmallCircle!.color);
    }

    [Fact]
    public void Single_node_fills_and_empties_with_its_animations()
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(1, 0);
        var big = cell.gfxColorBigCircle!;
        // The big circle is the filling of the node and starts at scale zero, so an empty node
        // shows only its ring.
        Assert.Equal(0f, big.Transform.localScale.x);
        cell.ConnectTo(3);
        Assert.True(cell.isOccupied);
        // Half a second is enough for the animation to reach its end state, so the scale is
        // compared only then; isOccupied changes at once.
        b.Game.Step(0.5f);
        Assert.Equal(1f, big.Transform.localScale.x, 3);
        Assert.Equal("Full", cell.gfxColorBigCircleAnim!.CurrentState);
        cell.DisconnectTo(3);
        Assert.False(cell.isOccupied);
        Assert.Equal(new[] { 0, 0 }, cell.colorIndexs);
        b.Game.Step(0.5f);
        Assert.Equal(0f, big.Transform.localScale.x, 3);
    }

    [Fact]
    public void Each_kind_shows_its_dot_and_ring()
    {
        using var b = BoardGame.Start(Row());
        var c = b.Controller;
        var start = b.Cell(0, 0);
        Assert.True(start.gfxDefaultDot!.enabled);
        // A start node is a solid dot in its path's colour without a ring, and its colour already
        // sits in slot 0 before any path is drawn.
        Assert.Equal(start.bigCircle, start.gfxDefaultDot.sprite);
        Assert.Equal(c.GetColor(1), start.gfxDefaultDot.color);
        Assert.False(start.gfxDefaultCircle!.enabled);
        Assert.Equal(new[] { 1, 0 }, start.colorIndexs);

        var any = b.Cell(1, 0);
        Assert.Equal(any.whiteCircle, any.gfxDefaultCircle!.sprite);
        Assert.Equal(c.GetColor(0), any.gfxDefaultCircle.color);
        Assert.False(any.gfxDefaultDot!.enabled);

        var only2 = b.Cell(2, 0);
        // A node reserved for one colour uses a different ring sprite from an open one and is
        // tinted with that colour.
        Assert.Equal(only2.colorCircle, only2.gfxDefaultCircle!.sprite);
        Assert.Equal(c.GetColor(2), only2.gfxDefaultCircle.color);

        // Column 4 is a multi node whose first path must be colour 2, so its small dot carries
        // that colour as a sign to the player.
        var multi = b.Cell(4, 0);
        Assert.Equal(multi.smallCircle, multi.gfxDefaultDot!.sprite);
        Assert.Equal(c.GetColor(2), multi.gfxDefaultDot.color);
        Assert.Equal(multi.whiteCircle, multi.gfxDefaultCircle!.sprite);
        Assert.True(multi.gfxColorSmallCircle!.enabled && multi.gfxColorBigCircle!.enabled);

        Assert.True(b.Cell(5, 0).teleportEffect!.IsPlaying);
        Assert.False(any.teleportEffect!.IsPlaying);
        // The two teleports of the row are linked in both directions, although only one of them is
        // limited to a colour.
        Assert.Equal(b.Cell(6, 0), b.Cell(5, 0).teleportCell);
        Assert.Equal(b.Cell(5, 0), b.Cell(6, 0).teleportCell);

        var hidden = b.Cell(7, 0);
        // Hidden nodes count as occupied from the start, so they never stand in the way of a full
        // board.
        Assert.True(hidden.isOccupied);
        Assert.Equal(c.hideColor, hidden.gfxDefaultDot!.color);
        Assert.Equal(hidden.smallCircle, hidden.gfxDefaultDot.sprite);
    }

    [Fact]
    public void Positions_beyond_the_dots_become_hidden_nodes_without_paths()
    {
        var level = BoardLevels.Parse(MapMode.Square, "S1 .\nS2 .");
        level.map!.size = new Int2(3, 2);
        // Dots are stored column by column from the bottom: index 0 is (0,0), 1 is (0,1), 2 is
        // (1,0) and 3 is (1,1). Removing index 3 and widening the size to three columns leaves
        // three dots for six positions, so (1,1), (2,0) and (2,1) have none.
        level.map.dots.RemoveAt(3);
        using var b = BoardGame.Start(level);
        Assert.Equal(6, b.Controller.cells.Count);
        foreach (var (x, y) in new[] { (1, 1), (2, 0), (2, 1) })
        {
            Assert.Equal(DotMode.Hide, b.Cell(x, y).mapDot.dotMode);
            Assert.True(b.Cell(x, y).isOccupied);
        }
        // Paths follow the order of the dots, and the bottom row comes first, so colour 2 at (0,0)
        // precedes colour 1 at (0,1).
        Assert.Equal(new[] { 2, 1 }, b.Controller.connectLines.Select(l => l.colorIndex));
        Assert.NotNull(GameplayCreater.instance!.cellsParent!.Find("Cell[2,[1]"));
        Assert.NotNull(b.Game.Scene.FindObject("Board/Lines/TeleportLine 2"));
        // A start node lies on a different layer from an ordinary one.
        Assert.Equal(Layers.CurrentCell, b.Cell(0, 0).SceneObject.Layer);
        Assert.Equal(Layers.Cell, b.Cell(1, 0).SceneObject.Layer);
    }

    [Fact]
    public void The_hint_marker_keeps_its_first_colour_and_the_guide_is_not_restarted()
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(1, 0);
        cell.SetHintSelectEffect(true, 2);
        cell.SetHintSelectEffect(true, 3);
        // The second call, with colour 3, changes nothing while the marker is on: the colour stays
        // 2 and the effect has played once.
        Assert.Equal(b.Controller.GetColor(2), cell.hintSelectEffect!.startColor);
        Assert.Equal(1, cell.hintSelectEffect.PlayCount);
        cell.SetHintSelectEffect(false, 0);
        Assert.False(cell.hintSelectEffect.IsPlaying);

        var target = b.Cell(2, 0);
        cell.SetHintConnectEffect(true, target, 1);
        var first = cell.doHintConnect;
        cell.SetHintConnectEffect(true, target, 1);
        // Asking again for the same target and colour keeps the running coroutine, so repeated
        // calls do not throw the guide back to its beginning. A new colour stops the old one and
        // starts another.
        Assert.Same(first, cell.doHintConnect);
        Assert.True(first!.IsRunning);
        cell.SetHintConnectEffect(true, target, 2);
        Assert.NotSame(first, cell.doHintConnect);
        Assert.False(first.IsRunning);
        cell.SetHintConnectEffect(false, null, 0);
        Assert.Null(cell.doHintConnect);
        Assert.False(cell.hintConnectEffect!.GetComponent<SpriteRenderer>()!.enabled);
    }

    [Fact]
    public void The_guide_glides_to_the_next_node_and_jumps_back_every_fifty_frames()
    {
        using var b = BoardGame.Start(Row());
        var cell = b.Cell(1, 0);
        var target = b.Cell(2, 0);
        var guide = cell.hintConnectEffect!.Transform;
        var gfx = cell.hintConnectEffect.GetComponent<SpriteRenderer>()!;
        cell.SetHintConnectEffect(true, target, 1);
        Assert.True(gfx.enabled);
        b.Game.Step(0.1f);
        b.Game.RunFrames(1);
        // The cycle begins on the node in full colour.
        Assert.Equal(cell.GetPostion(), guide.position.XY);
        // After 30 frames the guide has reached the target at half alpha. Together with the single
        // frame before and the 19 after, that makes 50, when it is back on its own node at full
        // alpha.
        b.Game.RunFrames(30);
        Assert.True(Vec2.Distance(guide.position.XY, target.GetPostion()) < 0.01f);
        Assert.Equal(0.5f, gfx.color.a, 2);
        b.Game.RunFrames(19);
        Assert.Equal(cell.GetPostion(), guide.position.XY);
        Assert.Equal(1f, gfx.color.a);
    }

    [Fact]
    public void A_completion_burst_plays_only_on_a_node_that_is_shown()
    {
        using var b = BoardGame.Start(Row());
        var shown = b.Cell(1, 0);
        var hidden = b.Cell(2, 0);
        // Deactivating the scene object is what makes the node not shown; OnComplete then leaves
        // its effects untouched.
        hidden.SceneObject.SetActive(false);
        var red = new Color(1, 0, 0, 1);
        shown.OnComplete(red, isExplore: true);
        hidden.OnComplete(red, isExplore: true);
        Assert.Equal(red, shown.completedEffect!.startColor);
        Assert.True(shown.completedEffect.IsPlaying && shown.completedEffect1!.IsPlaying);
        Assert.Equal(0, hidden.completedEffect!.PlayCount);
        shown.OnComplete(red, isExplore: false);
        // Without isExplore only completedEffect plays again, so its count reaches 2 while
        // completedEffect1 stays at 1.
        Assert.Equal(2, shown.completedEffect.PlayCount);
        Assert.Equal(1, shown.completedEffect1.PlayCount);
    }
}
