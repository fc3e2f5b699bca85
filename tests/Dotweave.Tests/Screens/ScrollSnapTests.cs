/*
 * Checks how MyScrollSnapRect picks a child and comes to rest, on a small strip that Strip builds
 * in a running headless game. Children are 100 wide with 10 between them, so child i rests at an
 * anchor of -110 * i. Each test places the strip by hand, then calls the snap methods directly.
 */
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

[Collection(SceneCollection.Name)]
public sealed class ScrollSnapTests
{
    private static (MyScrollSnapRect snap, RectTransform strip, ScrollRect scroll) Strip(HeadlessGame game, int children, int subMaxChild, float x)
    {
        var canvas = game.Find<Canvas>()!.SceneObject;
        var view = new SceneObject("View", canvas, ui: true);
        view.RectTransform!.sizeDelta = new Vec2(300, 100);
        var strip = new SceneObject("Strip", view, ui: true);
        var rt = strip.RectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vec2(0, 0.5f);
        strip.AddComponent<HorizontalLayoutGroup>(h => h.spacing = 10);
        for (int i = 0; i < children; i++) new SceneObject("Child" + i, strip, ui: true).RectTransform!.sizeDelta = new Vec2(100, 100);
        // Unrestricted movement lets a test place the strip far out, as at -400, without being
        // pulled back, and no inertia means no drift.
        var scroll = view.AddComponent<ScrollRect>(s => { s.content = rt; s.vertical = false; s.movementType = ScrollRect.MovementType.Unrestricted; s.inertia = false; });
        var snap = view.AddComponent<MyScrollSnapRect>(s => { s.subMaxChild = subMaxChild; s.decelerationRate = 10; });
        // One frame lets the layout place the children; lerping is then switched off so the
        // position set next stays put.
        game.RunFrames(1);
        snap.isLerp = false;
        rt.anchoredPosition = new Vec2(x, 0);
        return (snap, rt, scroll);
    }

    /// <summary>
    /// Four children less subMaxChild 2 leave 0 and 1 reachable: -120 is nearest to child 1 at
    /// -110, while -400 lies beyond them and gives 0, not the last reachable child.
    /// </summary>
    [Theory]
    [InlineData(4, 2, -120f, 1, -110f)]
    [InlineData(4, 2, 0f, 0, 0f)]
    [InlineData(4, 2, -400f, 0, 0f)]
    [InlineData(4, 0, -300f, 3, -330f)]
    [InlineData(3, 2, -200f, 0, 0f)]
    public void The_nearest_child_and_its_anchor(int children, int subMaxChild, float x, int nearest, float anchor)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var (snap, _, _) = Strip(game, children, subMaxChild, x);
        Assert.Equal(nearest, snap.GetNearestChild());
        snap.SetPosition();
        Assert.Equal(anchor, snap.GetHorizontalAnchor());
    }

    [Fact]
    public void Buttons_step_within_the_reachable_children_and_the_strip_settles_exactly()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var (snap, strip, scroll) = Strip(game, 3, 2, 0);
        // Three children less two leave only child 0, so neither button can move.
        snap.OnNextBtClk();
        Assert.Equal(0, snap.currentChild);
        snap.OnPreBtClk();
        Assert.Equal(0, snap.currentChild);

        // Half a unit off and still moving: one frame must end at exactly zero, with the lerp and
        // the velocity both stopped.
        strip.anchoredPosition = new Vec2(-0.5f, 0);
        scroll.velocity = new Vec2(50, 0);
        snap.SetPosition();
        game.RunFrames(1);
        Assert.Equal(Vec2.Zero, strip.anchoredPosition);
        Assert.False(snap.isLerp);
        Assert.Equal(Vec2.Zero, scroll.velocity);
    }
}
