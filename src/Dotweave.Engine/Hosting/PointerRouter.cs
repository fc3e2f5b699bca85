namespace Dotweave.Engine.Hosting;

/// <summary>
/// Turns the pointer into events. The UI takes a press first (the topmost raycast target under
/// the pointer); a press the UI does not take goes to the world's hit areas, trying the layers of
/// the scene's <see cref="SceneLayers.PointerPriority"/> in order. Drag and release always go to what was pressed.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>Pointer travel, in canvas units, before a press on the UI becomes a drag.</summary>
    public const float DragThreshold = 18f;

    private readonly GameHost _host;
    private readonly PointerEventData _event = new();

    private SceneObject? _worldPressed;
    private SceneObject? _uiDown, _uiClick, _uiDrag;
    private Canvas? _pressCanvas;
    private bool _dragging, _eligibleForClick;
    private Vec2 _lastCanvasPos;

    public PointerRouter(GameHost host) => _host = host;

    public void Route(Scene scene, in InputSnapshot input)
    {
        if (input.PointerPressed) Press(scene, input.PointerPosition);
        else if (input.PointerHeld && !input.PointerReleased) Hold(input.PointerPosition);
        if (input.PointerReleased) Release(scene, input.PointerPosition);
        if (input.Wheel != 0) Scroll(scene, input.PointerPosition, input.Wheel);
    }

    private void Press(Scene scene, Vec2 screen)
    {
        // A press while another is still held (a missed release) ends the old one first.
        if (_worldPressed != null || _uiDown != null || _uiDrag != null) Release(scene, screen);
        var hit = RaycastUI(scene, screen, out var canvas);
        if (hit != null && canvas != null)
        {
            _pressCanvas = canvas;
            var pos = canvas.ScreenToCanvas(screen);
            _event.position = pos;
            _event.pressPosition = pos;
            _event.delta = Vec2.Zero;
            _event.dragging = false;
            _event.pressTarget = hit;
            _lastCanvasPos = pos;
            _uiDown = FindHandlerObject<IPointerDownHandler>(hit);
            _uiClick = FindHandlerObject<IPointerClickHandler>(hit);
            _uiDrag = FindHandlerObject<IDragHandler>(hit);
            _dragging = false;
            _eligibleForClick = true;
            if (_uiDown != null) SendUi(_uiDown, UiCall.Down);
            return;
        }
        _worldPressed = RaycastWorld(scene, screen);
        if (_worldPressed != null) SendWorld(_worldPressed, WorldCall.Down);
    }

    private void Hold(Vec2 screen)
    {
        if (_worldPressed != null)
        {
            if (_worldPressed.IsDestroyed) _worldPressed = null;
            else SendWorld(_worldPressed, WorldCall.Drag);
        }
        if (_pressCanvas == null) return;
        var pos = _pressCanvas.ScreenToCanvas(screen);
        _event.delta = pos - _lastCanvasPos;
        _event.position = pos;
        if (!_dragging && _uiDrag != null && Vec2.Distance(pos, _event.pressPosition) > DragThreshold)
        {
            _dragging = true;
            _eligibleForClick = false;
            _event.dragging = true;
            // The press turns into a drag: the pressed control lets go, the scroll view takes over.
            if (_uiDown != null) SendUi(_uiDown, UiCall.Up);
            _uiDown = null;
            var begin = FindHandlerObject<IBeginDragHandler>(_uiDrag);
            if (begin != null) SendUi(begin, UiCall.BeginDrag);
        }
        if (_dragging && _uiDrag != null && _event.delta != Vec2.Zero) SendUi(_uiDrag, UiCall.Drag);
        _lastCanvasPos = pos;
    }

    private void Release(Scene scene, Vec2 screen)
    {
        if (_worldPressed != null)
        {
            var o = _worldPressed;
            _worldPressed = null;
            if (!o.IsDestroyed) SendWorld(o, WorldCall.Up);
        }
        if (_pressCanvas == null) return;
        var pos = _pressCanvas.ScreenToCanvas(screen);
        _event.position = pos;
        _event.delta = pos - _lastCanvasPos;
        if (_dragging && _uiDrag != null)
        {
            if (_event.delta != Vec2.Zero) SendUi(_uiDrag, UiCall.Drag);
            var end = FindHandlerObject<IEndDragHandler>(_uiDrag);
            if (end != null) SendUi(end, UiCall.EndDrag);
        }
        if (_uiDown != null) SendUi(_uiDown, UiCall.Up);
        if (_eligibleForClick && _uiClick != null)
        {
            var hit = RaycastUI(scene, screen, out _);
            if (hit != null && FindHandlerObject<IPointerClickHandler>(hit) == _uiClick)
                SendUi(_uiClick, UiCall.Click);
        }
        _uiDown = _uiClick = _uiDrag = null;
        _pressCanvas = null;
        _dragging = false;
        _eligibleForClick = false;
    }

    private void Scroll(Scene scene, Vec2 screen, float wheel)
    {
        var hit = RaycastUI(scene, screen, out var canvas);
        if (hit == null || canvas == null) return;
        var target = FindHandlerObject<IScrollHandler>(hit);
        if (target == null) return;
        _event.position = canvas.ScreenToCanvas(screen);
        _event.scrollDelta = wheel;
        SendUi(target, UiCall.Scroll);
        _event.scrollDelta = 0;
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private enum UiCall { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }
    private enum WorldCall { Down, Drag, Up }

    // One handler may hide or destroy its object (a button that closes its panel); the others on
    // the object still hear this event, as they would have had it come a moment earlier.
    private void SendUi(SceneObject o, UiCall call)
    {
        var comps = PooledSnapshot.Rent(o.ComponentList, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                switch (call)
                {
                    case UiCall.Down when c is IPointerDownHandler h: h.OnPointerDown(_event); break;
                    case UiCall.Up when c is IPointerUpHandler h: h.OnPointerUp(_event); break;
                    case UiCall.Click when c is IPointerClickHandler h: h.OnPointerClick(_event); break;
                    case UiCall.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(_event); break;
                    case UiCall.Drag when c is IDragHandler h: h.OnDrag(_event); break;
                    case UiCall.EndDrag when c is IEndDragHandler h: h.OnEndDrag(_event); break;
                    case UiCall.Scroll when c is IScrollHandler h: h.OnScroll(_event); break;
                }
            }
        }
        finally
        {
            PooledSnapshot.Return(comps, n);
        }
    }

    private static void SendWorld(SceneObject o, WorldCall call)
    {
        var comps = PooledSnapshot.Rent(o.ComponentList, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (comps[i] is not IWorldPointerHandler h || !comps[i].IsActiveAndEnabled) continue;
                switch (call)
                {
                    case WorldCall.Down: h.OnPointerDown(); break;
                    case WorldCall.Drag: h.OnPointerDrag(); break;
                    case WorldCall.Up: h.OnPointerUp(); break;
                }
            }
        }
        finally
        {
            PooledSnapshot.Return(comps, n);
        }
    }

    private static readonly Comparison<Canvas> TopmostFirst = (a, b) =>
        b.sortingOrder != a.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b.SceneObject.Id.CompareTo(a.SceneObject.Id);

    [ThreadStatic] private static List<Canvas>? _canvasBuffer;

    /// <summary>The topmost UI object under a screen point that takes the pointer.</summary>
    public static SceneObject? RaycastUI(Scene scene, Vec2 screen, out Canvas? hitCanvas)
    {
        hitCanvas = null;
        var canvases = _canvasBuffer ??= new List<Canvas>();
        canvases.Clear();
        var all = scene.ComponentList;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas cv && cv.IsActiveAndEnabled && cv.targetCamera == null) canvases.Add(cv);
        canvases.Sort(TopmostFirst);
        try
        {
            foreach (var canvas in canvases)
            {
                var p = canvas.ScreenToCanvas(screen);
                var root = canvas.RectTransform;
                var hit = RaycastObject(canvas.SceneObject, root.RootFrame(), p);
                if (hit != null)
                {
                    hitCanvas = canvas;
                    return hit;
                }
            }
            return null;
        }
        finally
        {
            canvases.Clear();
        }
    }

    private static SceneObject? RaycastObject(SceneObject o, in UiFrame frame, Vec2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        var rt = o.RectTransform;
        if (rt == null) return null;
        var box = frame.CanvasRect;
        if (o.GetComponent<RectMask2D>() is RectMask2D m && m.enabled && !box.Contains(p)) return null;
        var children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.RectTransform is not RectTransform crt) continue;
            var hit = RaycastObject(child, crt.ChildFrame(frame), p);
            if (hit != null) return hit;
        }
        if (!box.Contains(p)) return null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget) return o;
        return null;
    }

    /// <summary>The world object whose hit area lies under a screen point, by layer priority.</summary>
    public SceneObject? RaycastWorld(Scene scene, Vec2 screen)
    {
        var all = scene.ComponentList;
        Camera? cam = null;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Camera c && c.IsActiveAndEnabled && c.targetTexture == null && (cam == null || c.SceneObject.Tag == Camera.MainCameraTag))
                cam = c;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0)).XY;
        SceneObject? best = null;
        int bestRank = int.MaxValue;
        float bestDist = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not HitArea area || !area.IsActiveAndEnabled || !area.Contains(world)) continue;
            int rank = scene.Layers.PointerRank(area.SceneObject.Layer);
            float d = Vec2.Distance(area.Transform.position.XY, world);
            if (rank < bestRank || (rank == bestRank && d < bestDist))
            {
                best = area.SceneObject;
                bestRank = rank;
                bestDist = d;
            }
        }
        return best;
    }
}
