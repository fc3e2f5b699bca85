/*
 * Turns pointer events into a pressed look and into calls to registered listeners. A press stores
 * the current scale and shrinks the object, a release or a disable restores it, and a click runs
 * the listeners. The handlers leave the tint alone: LateUpdate derives it each frame from the
 * pressed flag and the interactable state.
 */
namespace Dotweave.Engine;

/// <summary>Click listeners, in the order added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // Loops over a copy, so a listener may add or remove listeners while it runs; such changes
        // count from the next Invoke.
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>
/// A pressable control: it tints its target graphic while pressed and calls its listeners when the
/// pointer is released over it without having dragged away.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ButtonClickedEvent onClick { get; } = new();
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Scale applied while pressed; 1 keeps the size.</summary>
    public float pressedScale = 0.96f;

    public bool IsPressed { get; private set; }
    private Vec3 _restScale = Vec3.One;

    protected internal override void Awake()
    {
        targetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    public bool IsInteractable()
    {
        if (!interactable) return false;
        // Walks from this object up to the root, so one non-interactable group on any ancestor is
        // enough to block the button.
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (targetGraphic != null)
            targetGraphic.tint = !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        _restScale = Transform.localScale;
        if (pressedScale != 1f) Transform.localScale = _restScale * pressedScale;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Interactability is not tested here, so a button made non-interactable in mid-press still
        // gets its scale back.
        if (!IsPressed) return;
        IsPressed = false;
        if (pressedScale != 1f) Transform.localScale = _restScale;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        // Restores the scale without waiting for a release; with the flag cleared, a late
        // OnPointerUp returns early.
        if (IsPressed && pressedScale != 1f) Transform.localScale = _restScale;
        IsPressed = false;
    }
}
