using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Gathers the mouse and keys over every poll of a frame, so a click that goes down and up
/// between two frames still reaches the game as a press and a release.
/// </summary>
internal sealed class InputSampler
{
    private bool _pressed, _released, _pressPending, _fullscreen;
    private float _wheel;
    private readonly List<string> _buttons = new();

    /// <summary>Reads what the last poll saw; call exactly once after each poll.</summary>
    public void Sample()
    {
        if (RL.IsMouseButtonPressed(MouseButton.Left)) _pressed = true;
        if (RL.IsMouseButtonReleased(MouseButton.Left)) _released = true;
        _wheel += RL.GetMouseWheelMove();
        // The key queue keeps a press even when its release came in the same poll (a quick tap, or
        // a scripted key), which the key-state query would miss.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11) _fullscreen = true;
            else if (VirtualButton((KeyboardKey)key) is { } name && !_buttons.Contains(name)) _buttons.Add(name);
        }
    }

    /// <summary>The engine's virtual button a key stands for, if any.</summary>
    public static string? VirtualButton(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.Backspace => VirtualButtons.Cancel,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => VirtualButtons.Submit,
        KeyboardKey.R => VirtualButtons.Restart,
        KeyboardKey.H => VirtualButtons.Hint,
        _ => null,
    };

    /// <summary>Whether F11 was pressed since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        bool f = _fullscreen;
        _fullscreen = false;
        return f;
    }

    /// <summary>The frame's input, with the pointer converted to engine screen pixels; starts gathering anew.</summary>
    public InputSnapshot Take(Int2 screenSize)
    {
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        var mouse = RL.GetMousePosition();
        var snapshot = new InputSnapshot
        {
            PointerPosition = PointerMapping.WindowToScreen(new Vec2(mouse.X, mouse.Y), new Vec2(RL.GetScreenWidth(), RL.GetScreenHeight()), screenSize),
            PointerHeld = held,
            // raylib reports wheel-up as positive; the engine's positive is towards the content's end.
            Wheel = -_wheel,
            ButtonsPressed = _buttons.Count > 0 ? _buttons.ToArray() : null,
        };
        Edges(ref snapshot, held);
        _pressed = _released = false;
        _buttons.Clear();
        _wheel = 0;
        return snapshot;
    }

    private void Edges(ref InputSnapshot s, bool held)
    {
        bool pressed = _pressed || _pressPending;
        _pressPending = false;
        if (pressed && _released && held)
        {
            // Up and down again within one frame: end the old press now, start the new one next frame.
            s.PointerReleased = true;
            s.PointerHeld = false;
            _pressPending = true;
            return;
        }
        s.PointerPressed = pressed;
        s.PointerReleased = _released;
    }
}
