namespace Dotweave.Engine;

/// <summary>The pointer and the virtual buttons as seen during the current frame.</summary>
public sealed class Input
{
    private InputSnapshot _snapshot;

    /// <summary>Pointer position in screen pixels (origin lower-left).</summary>
    public Vec2 pointerPosition => _snapshot.PointerPosition;
    public bool GetPointerDown() => _snapshot.PointerPressed;
    public bool GetPointer() => _snapshot.PointerHeld;
    public bool GetPointerUp() => _snapshot.PointerReleased;
    public float wheel => _snapshot.Wheel;

    /// <summary>True in the frame a virtual button such as "Cancel" was pressed.</summary>
    public bool GetButtonDown(string name)
    {
        var b = _snapshot.ButtonsPressed;
        if (b == null) return false;
        foreach (var s in b)
            if (s == name) return true;
        return false;
    }

    internal void Begin(in InputSnapshot snapshot) => _snapshot = snapshot;
}
