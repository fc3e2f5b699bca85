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

    /// <summary>While set, the virtual buttons belong to this owner alone (an ad in front of the game).</summary>
    internal object? ModalOwner { get; set; }

    /// <summary>True in the frame a virtual button such as "Cancel" was pressed (never while something modal holds the keys).</summary>
    public bool GetButtonDown(string name) => ModalOwner == null && Pressed(name);

    /// <summary>The same for the modal owner itself.</summary>
    internal bool GetButtonDown(string name, object owner) => ReferenceEquals(ModalOwner, owner) && Pressed(name);

    private bool Pressed(string name)
    {
        var b = _snapshot.ButtonsPressed;
        if (b == null) return false;
        foreach (var s in b)
            if (s == name) return true;
        return false;
    }

    internal void Begin(in InputSnapshot snapshot) => _snapshot = snapshot;
}
