/*
 * Drives a scroll view with simulated touches and wheel notches and reads the result from the
 * content's anchored position. Each test builds its own host through Build, with clamped or
 * elastic movement, then feeds input through Drag or the host directly. Position 0 shows the top
 * of the list, and 1000, the 1500 of content less the 500 of view, shows the bottom.
 */
namespace Dotweave.Tests.Engine;

/// <summary>A vertical list 1500 tall in a 500-tall viewport centred on the screen (canvas units = pixels here).</summary>
[Collection(SceneCollection.Name)]
public sealed class ScrollRectTests
{
    /// <summary>
    /// Anchors and pivot sit on the top edge, so the content starts at y 0 and a growing y moves it
    /// up, bringing later rows into view. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost host, ScrollRect scroll) Build(ScrollRect.MovementType movement)
    {
        ScrollRect scroll = null!;
        var host = new TestHost(scene =>
        {
            var canvas = new SceneObject("Canvas", scene, ui: true);
            canvas.AddComponent<Canvas>();
            var view = new SceneObject("Scroll", canvas);
            view.RectTransform!.sizeDelta = new Vec2(500, 500);
            view.AddComponent<Image>();
            view.AddComponent<RectMask2D>();
            var content = new SceneObject("Content", view).RectTransform!;
            content.anchorMin = new Vec2(0, 1);
            content.anchorMax = new Vec2(1, 1);
            content.pivot = new Vec2(0.5f, 1);
            content.sizeDelta = new Vec2(0, 1500);
            scroll = view.AddComponent<ScrollRect>(s =>
            {
                s.content = content;
                s.horizontal = false;
                s.movementType = movement;
            });
        });
        host.Frame();
        return (host, scroll);
    }

    /// <summary>
    /// The centre of the view, so a press here lands on the list.
    /// </summary>
    private const float X = 540, Y = 960;

    /// <summary>Presses, passes the drag threshold, then drags by <paramref name="dy"/> over <paramref name="steps"/> frames.</summary>
    private static void Drag(TestHost host, float dy, int steps, bool release = true)
    {
        // The first 30 pixels only pass the drag threshold and do not count as scrolling. A drag
        // of 300 in 10 steps therefore moves the finger to Y + 60, Y + 90 and so on up to Y + 330,
        // while the content moves 300.
        float sign = MathF.Sign(dy);
        host.Down(X, Y);
        host.Move(X, Y + 30 * sign);
        for (int i = 1; i <= steps; i++) host.Move(X, Y + 30 * sign + dy * i / steps);
        if (release) host.Up(X, Y + 30 * sign + dy);
    }

    private static float Pos(ScrollRect s) => s.content!.anchoredPosition.y;

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_clamped_content_stops_at_its_ends()
    {
        var (host, scroll) = Build(ScrollRect.MovementType.Clamped);
        using var _ = host;
        Drag(host, 300, 10, release: false);
        Assert.Equal(300, Pos(scroll), 1);
        // Lifts the finger where the drag left it: 30 for the threshold plus 300.
        host.Up(X, Y + 330);
        // From 300 this asks for 2300, so the clamp has to hold the content at 1000.
        Drag(host, 2000, 10);
        Assert.Equal(1000, Pos(scroll), 1);
        host.Seconds(1);
        Assert.Equal(1000, Pos(scroll), 1);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3); // the bottom end is in view

        Drag(host, -3000, 10);
        Assert.Equal(0, Pos(scroll), 1);
    }

    [Fact]
    public void An_elastic_drag_past_the_start_gives_less_than_the_finger_and_springs_back()
    {
        var (host, scroll) = Build(ScrollRect.MovementType.Elastic);
        using var _ = host;
        Drag(host, -200, 5, release: false);
        float pulled = Pos(scroll);
        Assert.InRange(pulled, -120f, -60f); // a rubber band: some of the 200, never more
        // The finger was left at Y - 230, the threshold's 30 and the drag's 200 both pointing down
        // the list's start.
        host.Up(X, Y - 230);
        host.Seconds(1.5f);
        Assert.Equal(0, Pos(scroll), 1);
        Assert.Equal(Vec2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_flick_keeps_gliding_slows_down_and_stops()
    {
        var (host, scroll) = Build(ScrollRect.MovementType.Elastic);
        using var _ = host;
        // Three steps of 100 pixels each are fast enough to leave a velocity at release, which the
        // glide then uses.
        Drag(host, 300, 3);
        float atRelease = Pos(scroll);
        float v0 = scroll.velocity.y;
        Assert.True(v0 > 1000, $"velocity after a flick was {v0}");
        host.Frames(10);
        Assert.True(Pos(scroll) > atRelease + 50);
        // The lower bound shows that the content is still moving after ten frames, the upper one
        // that it has lost at least a tenth of its speed.
        Assert.InRange(scroll.velocity.y, 1f, v0 * 0.9f);
        host.Seconds(5);
        Assert.Equal(0, scroll.velocity.y);
        Assert.InRange(Pos(scroll), 0f, 1000f);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_the_ends()
    {
        var (host, scroll) = Build(ScrollRect.MovementType.Elastic);
        using var _ = host;
        // One notch is worth 120 units, so two give 240 and one back gives 120.
        host.Wheel(X, Y, 2);
        Assert.Equal(240, Pos(scroll), 1);
        host.Wheel(X, Y, -1);
        Assert.Equal(120, Pos(scroll), 1);
        // Fifty notches from 120 would reach 6120. The wheel stops dead at 1000 even though this
        // view is elastic for drags.
        host.Wheel(X, Y, 50);
        Assert.Equal(1000, Pos(scroll), 1);
        // The view spans x 290 to 790 and this points at 140. Had it counted, the list would have
        // gone back to 0.
        host.Wheel(X - 400, Y, -50); // outside the view: nothing happens
        Assert.Equal(1000, Pos(scroll), 1);
    }
}
