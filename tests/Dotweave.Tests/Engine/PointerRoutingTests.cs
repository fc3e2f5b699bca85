namespace Dotweave.Tests.Engine;

/// <summary>UI takes the pointer first; world hit areas by layer; drag and release go to what was pressed.</summary>
[Collection(SceneCollection.Name)]
public sealed class PointerRoutingTests
{
    private sealed class Cell : Component, IWorldPointerHandler
    {
        public List<string> Events = null!;
        public void OnPointerDown() => Events.Add($"{SceneObject.Name} down");
        public void OnPointerDrag() => Events.Add($"{SceneObject.Name} drag");
        public void OnPointerUp() => Events.Add($"{SceneObject.Name} up");
    }

    private sealed class Scene2
    {
        public readonly List<string> Events = new();
        public Camera Camera = null!;
        public Button Button = null!;
        public SceneObject Current = null!;
        public int Clicks;
    }

    /// <summary>Layers as a game names them: hit areas on "Over" take a press before those on "Under".</summary>
    private static readonly SceneLayers TestLayers = new(new[] { SceneLayers.Default, "Under", "Over", SceneLayers.UI }, new[] { "Over", "Under" });

    /// <summary>Two cells side by side at world x = -1 and 1, a third under the first on "Over", a button at the top of the screen.</summary>
    private static TestHost Build(Scene2 s) => new(scene =>
    {
        scene.Layers = TestLayers;
        var cam = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        s.Camera = cam.AddComponent<Camera>(c => c.orthographicSize = 5);
        foreach (var (name, x, layer) in new[] { ("A", -1f, "Under"), ("B", 1f, "Under"), ("Head", -1f, "Over") })
        {
            var o = new SceneObject(name, scene) { Layer = layer };
            o.Transform.localPosition = new Vec3(x, 0, 0);
            o.AddComponent<HitArea>(h => h.radius = 0.6f);
            o.AddComponent<Cell>(c => c.Events = s.Events);
            if (name == "Head") s.Current = o;
        }
        var canvas = new SceneObject("Canvas", scene, ui: true);
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas);
        var rt = button.RectTransform!;
        rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 0.5f);
        rt.sizeDelta = new Vec2(400, 400);
        button.AddComponent<Image>();
        s.Button = button.AddComponent<Button>();
        s.Button.onClick.AddListener(() => s.Clicks++);
    });

    private static Vec2 Screen(Scene2 s, float x, float y)
    {
        var p = s.Camera.WorldToScreenPoint(new Vec3(x, y, 0));
        return new Vec2(p.x, p.y);
    }

    [Fact]
    public void A_press_goes_to_the_layer_the_scene_ranks_first_and_drag_and_release_follow_the_pressed_object()
    {
        var s = new Scene2();
        using var host = Build(s);
        host.Frame();
        s.Button.SceneObject.SetActive(false);

        var a = Screen(s, -1, 0);
        var b = Screen(s, 1, 0);
        host.Down(a.x, a.y);
        host.Move(b.x, b.y);
        host.Move(b.x + 300, b.y + 300); // off every hit area
        host.Up(b.x + 300, b.y + 300);
        Assert.Equal(new[] { "Head down", "Head drag", "Head drag", "Head up" }, s.Events);

        s.Events.Clear();
        s.Current.SetActive(false);
        host.Down(a.x, a.y);
        host.Up(b.x, b.y);
        Assert.Equal(new[] { "A down", "A up" }, s.Events);
    }

    [Fact]
    public void The_UI_takes_a_press_over_the_world_and_a_click_needs_the_release_over_the_button()
    {
        var s = new Scene2();
        using var host = Build(s);
        host.Frame();
        // The button covers the screen's centre, where both world cells are.
        var centre = new Vec2(540, 960);
        var a = Screen(s, -1, 0);
        host.Down(a.x, a.y);
        Assert.True(s.Button.IsPressed);
        host.Up(a.x, a.y);
        Assert.Empty(s.Events);
        Assert.Equal(1, s.Clicks);

        host.Down(centre.x, centre.y);
        host.Move(centre.x, centre.y + 600);
        host.Up(centre.x, centre.y + 600);
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Button.IsPressed);

        // A button that is not interactable takes the press but does nothing with it.
        s.Button.interactable = false;
        host.Down(centre.x, centre.y);
        host.Up(centre.x, centre.y);
        Assert.Equal(1, s.Clicks);
        Assert.Empty(s.Events);

        // A group that lets raycasts through hands the press on to the world.
        s.Button.SceneObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        host.Down(a.x, a.y);
        host.Up(a.x, a.y);
        Assert.Equal(new[] { "Head down", "Head up" }, s.Events);
    }
}
