namespace Dotweave.Engine.Hosting;

/// <summary>Builds a frame's draw list from the scene's cameras, world renderers and canvases.</summary>
internal sealed class SceneRenderer
{
    private readonly GameHost _host;
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<(int order, int id, IWorldRenderer r)> _renderers = new();
    private readonly List<(int depth, Component c)> _layout = new();
    private readonly WorldRenderContext _world = new();
    private readonly UiRenderContext _ui = new();

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.SceneObject.Id.CompareTo(b.SceneObject.Id);
    private static readonly Comparison<Canvas> ByOrder = (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.SceneObject.Id.CompareTo(b.SceneObject.Id);
    private static readonly Comparison<(int order, int id, IWorldRenderer r)> ByRenderOrder = (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.id.CompareTo(b.id);
    private static readonly Comparison<(int depth, Component c)> DeepestFirst = (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.c.SceneObject.Id.CompareTo(b.c.SceneObject.Id);

    public SceneRenderer(GameHost host) => _host = host;

    public void Render(Scene scene, DrawList list)
    {
        list.Clear();
        var screen = _host.ScreenSize;
        list.TargetWidth = screen.x;
        list.TargetHeight = screen.y;

        _cameras.Clear();
        _canvases.Clear();
        _layout.Clear();
        var all = scene.ComponentList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Camera cam: _cameras.Add(cam); break;
                case Canvas canvas when canvas.targetCamera == null: _canvases.Add(canvas); break;
                case LayoutGroup or ContentSizeFitter: _layout.Add((Depth(c.SceneObject), c)); break;
            }
        }

        foreach (var canvas in _canvases) canvas.Fit(screen);
        RunLayout();

        _cameras.Sort(ByDepth);
        _canvases.Sort(ByOrder);
        bool cleared = false;
        foreach (var cam in _cameras)
        {
            if (cam.targetTexture != null)
            {
                RenderToTarget(cam);
                continue;
            }
            if (cam.clearWithBackground || !cleared)
            {
                ref var clear = ref list.Add(DrawKind.Clear);
                clear.Color = cam.backgroundColor;
                if (!cleared)
                    foreach (var canvas in _canvases)
                        if (canvas.drawBeforeWorld) EmitCanvas(canvas, list, screen);
                cleared = true;
            }
            EmitWorld(scene, cam, list);
            PostRender(cam);
        }
        if (!cleared)
        {
            ref var clear = ref list.Add(DrawKind.Clear);
            clear.Color = Color.Black;
        }

        foreach (var canvas in _canvases)
            if (!canvas.drawBeforeWorld) EmitCanvas(canvas, list, screen);
    }

    public void RenderToTarget(Camera cam)
    {
        var target = cam.targetTexture;
        if (target == null || target.IsReleased) return;
        var list = target.LastDrawList;
        list.Clear();
        list.TargetWidth = target.width;
        list.TargetHeight = target.height;
        ref var clear = ref list.Add(DrawKind.Clear);
        clear.Color = cam.clearWithBackground ? cam.backgroundColor : Color.Clear;
        var size = new Int2(target.width, target.height);
        EmitTargetCanvases(cam, list, size, beforeWorld: true);
        EmitWorld(cam.Scene, cam, list);
        EmitTargetCanvases(cam, list, size, beforeWorld: false);
        target.Platform = _host.Platform;
        _host.Platform.RenderToTarget(target, list);
        PostRender(cam);
    }

    private void EmitTargetCanvases(Camera cam, DrawList list, Int2 size, bool beforeWorld)
    {
        var all = cam.Scene.ComponentList;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas canvas && canvas.targetCamera == cam && canvas.drawBeforeWorld == beforeWorld && canvas.IsActiveAndEnabled)
            {
                canvas.Fit(size);
                EmitCanvas(canvas, list, size);
            }
    }

    private static void PostRender(Camera cam)
    {
        var comps = PooledSnapshot.Rent(cam.SceneObject.ComponentList, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (comps[i].IsActiveAndEnabled) comps[i].OnPostRender();
        }
        finally
        {
            PooledSnapshot.Return(comps, n);
        }
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void RunLayout()
    {
        if (_layout.Count == 0) return;
        _layout.Sort(DeepestFirst);
        foreach (var (_, c) in _layout)
        {
            switch (c)
            {
                case LayoutGroup g: g.Rebuild(); break;
                case ContentSizeFitter f:
                    f.SetLayoutHorizontal();
                    f.SetLayoutVertical();
                    break;
            }
        }
    }

    private void EmitWorld(Scene scene, Camera cam, DrawList list)
    {
        _renderers.Clear();
        var all = scene.ComponentList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is IWorldRenderer r && c.IsActiveAndEnabled && cam.Draws(c.SceneObject.Layer))
                _renderers.Add((r.sortingOrder, c.SceneObject.Id, r));
        }
        _renderers.Sort(ByRenderOrder);
        _world.Begin(cam, list, _host.Platform.Fonts);
        foreach (var (_, _, r) in _renderers) r.Emit(_world);
    }

    private void EmitCanvas(Canvas canvas, DrawList list, Int2 screen)
    {
        _ui.List = list;
        _ui.Scale = canvas.scaleFactor;
        _ui.ScreenHeight = screen.y;
        Visit(canvas.SceneObject, canvas.RectTransform.RootFrame(), 1f);
        _ui.NodeScale = Vec2.One;
    }

    private void Visit(SceneObject o, in UiFrame frame, float alpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        var box = frame.CanvasRect;
        bool clip = false;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g && g.enabled && !g.IsDestroyed)
            {
                _ui.NodeScale = frame.Scale;
                g.Emit(_ui, box, alpha);
            }
            else if (c is RectMask2D m && m.enabled && !clip)
            {
                ref var cmd = ref _ui.List.Add(DrawKind.PushClip);
                (cmd.X, cmd.Y, cmd.W, cmd.H) = _ui.ToScreen(box);
                cmd.Source = o;
                clip = true;
            }
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.RectTransform is RectTransform crt) Visit(child, crt.ChildFrame(frame), alpha);
        }
        if (clip) _ui.List.Add(DrawKind.PopClip);
    }
}
