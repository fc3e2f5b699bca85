namespace Dotweave.Engine;

/// <summary>
/// What the window (or a test script) reports for one frame. Positions are screen pixels with the
/// origin at the lower-left corner and y growing upwards.
/// </summary>
public struct InputSnapshot
{
    public Vec2 PointerPosition;
    /// <summary>The button went down during this frame.</summary>
    public bool PointerPressed;
    /// <summary>The button is held at the end of this frame.</summary>
    public bool PointerHeld;
    /// <summary>The button went up during this frame.</summary>
    public bool PointerReleased;
    /// <summary>Wheel movement this frame, in notches; positive scrolls the content down (towards its end).</summary>
    public float Wheel;
    /// <summary>Virtual buttons pressed this frame (see <see cref="VirtualButtons"/>).</summary>
    public string[]? ButtonsPressed;
}
