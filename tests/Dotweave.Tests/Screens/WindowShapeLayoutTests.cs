/*
 * Walks one game through its panels, boards, popups and ads at a given window size, gathering
 * faults as text instead of stopping at the first. Check examines the buttons under a root and
 * hands back their rectangles, which CheckNodes then holds against the board's nodes; both use
 * Inside for the window's edges. All rectangles are in canvas units, so node positions are
 * converted from the world through the camera. The single assertion at the end lists every fault
 * found for that shape.
 */
using Dotweave.Board;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>
/// Every screen, popup and ad at every supported window shape, through the headless host: each
/// button lies inside the window, clear of every other button and of the banner's band, and every
/// node of the largest shipped boards lies on screen and clear of the play controls.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class WindowShapeLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 800, 800 }, { 1200, 450 }, { 400, 400 },
        // Beyond the table the issue names: a narrow phone shape and a very wide, short strip.
        { 400, 900 }, { 2560, 600 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_control_and_node_is_reachable_at_every_window_shape(int width, int height)
    {
        // A level count of -1 keeps the shipped catalogue, since blank levels would have no boards
        // to measure.
        using var s = new ScreensGame(levels: -1, options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var faults = new List<string>();
        var ui = s.Ui;
        s.Settle();
        Check(s, "home", ui.homePanel, faults);

        ui.HomeOnLevelsBtClk();
        s.Settle();
        Check(s, "level select", ui.levelsPanel, faults);
        ui.LevelsOnBackBtClk();
        s.Settle();

        // The largest shipped board of each geometry, mid-level.
        var largest = LevelManager.instance!.levels
            .Where(l => l.map != null)
            .GroupBy(l => l.map!.levelMode)
            .Select(g => g.OrderByDescending(l => l.map!.size.x * l.map.size.y).First())
            .ToList();
        // Without this an empty catalogue would skip the loop and pass unnoticed.
        Assert.NotEmpty(largest);
        foreach (var level in largest)
        {
            int index = LevelManager.instance.levels.IndexOf(level);
            // PlayLevel sets out from the home panel, so the board of the previous round has to be
            // left first.
            ui.PlayOnBackBtClk();
            s.Settle();
            s.PlayLevel(index);
            var where = $"play, level {index + 1} ({level.map!.levelMode} {level.map.size.x}x{level.map.size.y})";
            var controls = Check(s, where, ui.playPanel, faults);
            // The header is text, not a button, so Check does not return it; it is added here
            // because nodes must keep clear of it too.
            CheckNodes(s, where, controls.Append(Rect(ui.playPanel.Find("Frame/HeaderTxt")!)).ToList(), faults);
        }

        // Called directly to bring up the solved state without having to solve a large board.
        ui.playPanel.GetComponent<UIPlayPanel>()!.OnCompleteLevel();
        s.Game.Step(1f);
        Check(s, "solved", ui.playPanel, faults);

        var popups = new (string name, SceneObject? popup)[]
        {
            ("settings", ui.settingPopup), ("rate", ui.ratePopup), ("out of hints", ui.stuckHintPopup), ("out of skips", ui.stuckSkipPopup),
            ("exit", ui.exitPopup), ("coming soon", ui.comingPopup), ("notification", ui.notiPopup), ("daily gift", ui.dailyPopup),
            ("double reward", ui.doubleRewardPopup), ("capture", ui.capturePopup), ("reward box", ui.uiReward!.SceneObject),
        };
        foreach (var (name, popup) in popups)
        {
            Assert.NotNull(popup);
            // Shown without UIManager, one at a time, and hidden again afterwards. Check looks
            // only below the popup, so the play panel behind it does not count.
            popup!.SetActive(true);
            s.Game.Step(1f);
            Check(s, name, popup, faults);
            popup.SetActive(false);
        }

        var network = (HouseAdNetwork)s.Game.Services.Get<IAdNetwork>();
        var overlay = network.Overlay!;
        foreach (var kind in new[] { HouseAdKind.Interstitial, HouseAdKind.RewardedVideo, HouseAdKind.BannerLanding })
        {
            overlay.Open(kind, 0.5f);
            s.Game.Step(1f);
            var page = overlay.SceneObject.Find("Page")!;
            // An ad page may use the banner's band, so only that part of the check is turned off.
            Check(s, $"{kind} ad", page, faults, besidesBanner: false);
            Inside(s, $"{kind} ad card", Rect(page.Find("Card")!), faults);
            // Invoked directly to end this ad before the next kind is opened.
            overlay.CloseButton.GetComponent<Button>()!.onClick.Invoke();
            s.Game.Step(0.2f);
        }
        overlay.ShowBanner(true);
        s.Game.Step(0.2f);
        Inside(s, "banner", Rect(overlay.BannerObject), faults);
        foreach (var part in new[] { "Logo", "Name", "Play" })
            Inside(s, $"banner {part}", Rect(overlay.BannerObject.Find(part)!), faults);

        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    private static Rect Rect(SceneObject o) => o.RectTransform!.CanvasRect;

    /// <summary>
    /// Picked by name, since the scene may hold more than one canvas.
    /// </summary>
    private static Vec2 CanvasSize(ScreensGame s) => s.Game.Scene.FindAll<Canvas>().First(c => c.SceneObject.Name == "Canvas").size;

    private static void Inside(ScreensGame s, string what, Rect r, List<string> faults)
    {
        var c = CanvasSize(s);
        // Half a unit of slack for rounding: on a canvas 540 wide, a right edge at 540.4 passes
        // and one at 541 is a fault.
        const float e = 0.5f;
        if (r.xMin < -e || r.yMin < -e || r.xMax > c.x + e || r.yMax > c.y + e) faults.Add($"{what}: {r} runs off the window {c.x:0}x{c.y:0}");
    }

    /// <summary>Checks the reachable buttons under <paramref name="root"/>; returns their rectangles.</summary>
    private static List<Rect> Check(ScreensGame s, string screen, SceneObject root, List<string> faults, bool besidesBanner = true)
    {
        var c = CanvasSize(s);
        // The band is a fixed strip from y 0 across the full width, so the result does not depend
        // on a banner being up, and comparing heights is enough.
        var banner = new Rect(0, 0, c.x, ScreenLayout.BannerBand);
        var found = new List<(string name, Rect rect, SceneObject obj)>();
        foreach (var bt in root.GetComponentsInChildren<Button>(includeInactive: false))
        {
            // Buttons that cannot be pressed need no room, and a root that is itself a button
            // would overlap everything on it.
            if (!bt.IsInteractable() || ReferenceEquals(bt.SceneObject, root)) continue;
            var r = Rect(bt.SceneObject);
            // A button in a scrolled list counts where its list shows it; one scrolled out of view is not there.
            foreach (var mask in Ancestors(bt.SceneObject).Where(a => a.GetComponent<RectMask2D>() != null)) r = r.Intersect(Rect(mask));
            // The rectangle is already cut to its masks, so a half-scrolled button is judged by
            // its visible part and a sliver is dropped.
            if (r.width <= 0.5f || r.height <= 0.5f) continue;
            found.Add((bt.SceneObject.Name, r, bt.SceneObject));
        }
        // Finding nothing would otherwise pass every check below, for instance when the screen
        // never came up.
        if (found.Count == 0) faults.Add($"{screen}: no button at all");
        foreach (var (name, r, _) in found)
        {
            Inside(s, $"{screen}: {name}", r, faults);
            if (besidesBanner && r.Intersect(banner).height > 0.5f) faults.Add($"{screen}: {name} {r} lies under the banner's band");
        }
        for (int i = 0; i < found.Count; i++)
            for (int j = i + 1; j < found.Count; j++)
            {
                // Each pair is met once. A button nested in another overlaps it by design, so such
                // pairs are skipped.
                var (a, b) = (found[i], found[j]);
                if (Ancestors(a.obj).Contains(b.obj) || Ancestors(b.obj).Contains(a.obj)) continue;
                var o = a.rect.Intersect(b.rect);
                // Both sides must exceed the slack, so buttons that merely touch along an edge are
                // not reported.
                if (o.width > 0.5f && o.height > 0.5f) faults.Add($"{screen}: {a.name} {a.rect} overlaps {b.name} {b.rect}");
            }
        return found.Select(f => f.rect).ToList();
    }

    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        // Starts at the parent, so an object never counts as its own ancestor.
        for (var p = o.Parent; p != null; p = p.Parent) yield return p;
    }

    private static void CheckNodes(ScreensGame s, string screen, List<Rect> controls, List<string> faults)
    {
        var canvas = s.Game.Scene.FindAll<Canvas>().First(c => c.SceneObject.Name == "Canvas");
        var camera = GameplayController.instance!.mainCamera!;
        var c = canvas.size;
        var banner = new Rect(0, 0, c.x, ScreenLayout.BannerBand);
        var cells = s.Game.Scene.FindAll<Cell>(includeInactive: false).ToList();
        Assert.NotEmpty(cells);
        // In world units, read from the first node and used for all of them.
        float reach = cells[0].SceneObject.GetComponent<HitArea>()!.radius;
        foreach (var cell in cells)
        {
            var p = cell.Transform.position;
            var centre = camera.WorldToScreenPoint(new Vec3(p.x, p.y, 0));
            // A second point one reach to the right turns the world radius into pixels. With
            // centre x 400, edge x 440 and a scale factor of 2, the radius is 20 canvas units
            // around x 200.
            var edge = camera.WorldToScreenPoint(new Vec3(p.x + reach, p.y, 0));
            float radius = (edge.x - centre.x) / canvas.scaleFactor;
            var at = new Vec2(centre.x, centre.y) / canvas.scaleFactor;
            // The square around the round touch area, so the check is slightly stricter than the
            // circle at its corners.
            var r = new Rect(at.x - radius, at.y - radius, 2 * radius, 2 * radius);
            Inside(s, $"{screen}: node {cell.SceneObject.Name}", r, faults);
            if (r.Intersect(banner).height > 0.5f) faults.Add($"{screen}: node {cell.SceneObject.Name} {r} lies under the banner's band");
            foreach (var control in controls)
            {
                var o = r.Intersect(control);
                // One overlapping control is enough to report a node, so the rest are not tried.
                if (o.width > 0.5f && o.height > 0.5f) { faults.Add($"{screen}: node {cell.SceneObject.Name} {r} under a control {control}"); break; }
            }
        }
    }
}
