namespace Dotweave.Engine;

/// <summary>
/// Pointer calls for world objects with a hit area: a press on the hit area, one drag call per
/// frame while the pointer stays down (wherever it goes), and the release, all to the pressed object.
/// </summary>
public interface IWorldPointerHandler
{
    void OnPointerDown();
    void OnPointerDrag();
    void OnPointerUp();
}

/// <summary>A pointer event on the UI; positions are in canvas units.</summary>
public sealed class PointerEventData
{
    public Vec2 position;
    public Vec2 pressPosition;
    public Vec2 delta;
    public float scrollDelta;
    public bool dragging;
    public SceneObject? pressTarget;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
