using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

/// <summary>One real window for the drawing tests, opened on the virtual display and closed at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 400, Height = 300;

    public WindowFixture()
    {
        if (VirtualScreen.SharedName == null) return;
        VirtualScreen.UsePrivateForOwnWindow();
        Log = new Log(null, console: false);
        Window = RaylibWindow.Open(new WindowOptions
        {
            Width = Width,
            Height = Height,
            Title = "Dotweave window test",
            // Multisampling would blur the exact edges the tests look at.
            Antialias = false,
            FontFolder = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts"),
        }, Log);
    }

    public Log? Log { get; }
    public RaylibWindow? Window { get; }
    public RaylibPlatform Platform => Window!.Platform;

    /// <summary>Draws <paramref name="list"/> into the window and captures it before it is shown.</summary>
    public Texture2D DrawAndCapture(DrawList list)
    {
        // The window may have sat unpolled while other tests ran: let it catch up and present one
        // frame first, as the game loop always has, so the buffer read back is the current one.
        RL.PollInputEvents();
        RL.BeginDrawing();
        Platform.DrawToWindow(list);
        RL.EndDrawing();
        RL.BeginDrawing();
        Platform.DrawToWindow(list);
        var shot = Platform.CaptureWindow();
        RL.EndDrawing();
        Platform.EndFrame();
        return shot;
    }

    public void Dispose() => Window?.Dispose();
}
