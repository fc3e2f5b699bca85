namespace Dotweave.Engine.Hosting;

/// <summary>
/// Turns the pointer into events. The UI takes a press first (the topmost raycast target under
/// the pointer); a press the UI does not take goes to the world's hit areas, trying the layers of
/// <see cref="Layers.PointerPriority"/> in order. Drag and release always go to what was pressed.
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
            if (_uiDown != null) Send<IPointerDownHandler>(_uiDown, h => h.OnPointerDown(_event));
            return;
        }
        _worldPressed = RaycastWorld(scene, screen);
        if (_worldPressed != null) Send<IWorldPointerHandler>(_worldPressed, h => h.OnPointerDown());
    }

    private void Hold(Vec2 screen)
    {
        if (_worldPressed != null)
        {
            if (_worldPressed.IsDestroyed) _worldPressed = null;
            else Send<IWorldPointerHandler>(_worldPressed, h => h.OnPointerDrag());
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
            if (_uiDown != null) Send<IPointerUpHandler>(_uiDown, h => h.OnPointerUp(_event));
            _uiDown = null;
            var begin = FindHandlerObject<IBeginDragHandler>(_uiDrag);
            if (begin != null) Send<IBeginDragHandler>(begin, h => h.OnBeginDrag(_event));
        }
        if (_dragging && _uiDrag != null && _event.delta != Vec2.Zero) Send<IDragHandler>(_uiDrag, h => h.OnDrag(_event));
        _lastCanvasPos = pos;
    }

    private void Release(Scene scene, Vec2 screen)
    {
        if (_worldPressed != null)
        {
            var o = _worldPressed;
            _worldPressed = null;
            if (!o.IsDestroyed) Send<IWorldPointerHandler>(o, h => h.OnPointerUp());
        }
        if (_pressCanvas == null) return;
        var pos = _pressCanvas.ScreenToCanvas(screen);
        _event.position = pos;
        _event.delta = pos - _lastCanvasPos;
        if (_dragging && _uiDrag != null)
        {
            if (_event.delta != Vec2.Zero) Send<IDragHandler>(_uiDrag, h => h.OnDrag(_event));
            var end = FindHandlerObject<IEndDragHandler>(_uiDrag);
            if (end != null) Send<IEndDragHandler>(end, h => h.OnEndDrag(_event));
        }
        if (_uiDown != null) Send<IPointerUpHandler>(_uiDown, h => h.OnPointerUp(_event));
        if (_eligibleForClick && _uiClick != null)
        {
            var hit = RaycastUI(scene, screen, out _);
            if (hit != null && FindHandlerObject<IPointerClickHandler>(hit) == _uiClick)
                Send<IPointerClickHandler>(_uiClick, h => h.OnPointerClick(_event));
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
        var e = new PointerEventData { position = canvas.ScreenToCanvas(screen), scrollDelta = wheel };
        Send<IScrollHandler>(target, h => h.OnScroll(e));
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static void Send<T>(SceneObject o, Action<T> call) where T : class
    {
        foreach (var c in o.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    /// <summary>The topmost UI object under a screen point that takes the pointer.</summary>
    public static SceneObject? RaycastUI(Scene scene, Vec2 screen, out Canvas? hitCanvas)
    {
        hitCanvas = null;
        var canvases = scene.FindAll<Canvas>(includeInactive: false);
        canvases.Sort((a, b) => b.sortingOrder != a.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b.SceneObject.Id.CompareTo(a.SceneObject.Id));
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.targetCamera != null) continue;
            var p = canvas.ScreenToCanvas(screen);
            var hit = RaycastObject(canvas.SceneObject, p);
            if (hit != null)
            {
                hitCanvas = canvas;
                return hit;
            }
        }
        return null;
    }

    private static SceneObject? RaycastObject(SceneObject o, Vec2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && (!group.blocksRaycasts || group.alpha <= 0.001f)) return null;
        var rt = o.RectTransform;
        if (rt != null && o.GetComponent<RectMask2D>() is RectMask2D m && m.enabled && !rt.CanvasRect.Contains(p)) return null;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastObject(children[i], p);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        foreach (var c in o.Components)
            if (c is Graphic g && g.enabled && g.raycastTarget && rt.CanvasRect.Contains(p)) return o;
        return null;
    }

    /// <summary>The world object whose hit area lies under a screen point, by layer priority.</summary>
    public SceneObject? RaycastWorld(Scene scene, Vec2 screen)
    {
        Camera? cam = null;
        foreach (var c in scene.FindAll<Camera>(includeInactive: false))
            if (c.IsActiveAndEnabled && c.targetTexture == null && (cam == null || c.SceneObject.Tag == Camera.MainCameraTag))
                cam = c;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0)).XY;
        SceneObject? best = null;
        int bestRank = int.MaxValue;
        float bestDist = float.MaxValue;
        foreach (var c in scene.Components)
        {
            if (c is not HitArea area || !area.IsActiveAndEnabled || !area.Contains(world)) continue;
            int rank = Array.IndexOf(Layers.PointerPriority, area.SceneObject.Layer);
            if (rank < 0) rank = Layers.PointerPriority.Length;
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
