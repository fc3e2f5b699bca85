using System.Diagnostics;
using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// The game's window and its one loop. Each turn of the loop has an update half (gather input,
/// run the engine's frame, mirror the audio) and a draw half (execute the frame's draw list,
/// present), then waits for the next frame while still listening to the mouse.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Longest step the game is given, so a stall (a dragged window, a breakpoint) does not fling everything forward.</summary>
    public const float MaxDeltaTime = 0.1f;

    private readonly WindowOptions _options;
    private readonly ILog _log;
    private readonly InputSampler _input = new();
    // Set by the loop, and by a quit signal from another thread.
    private volatile bool _closeRequested;
    private bool _disposed;

    private RaylibWindow(WindowOptions options, ILog log, RaylibPlatform platform, RaylibAudio audio)
    {
        _options = options;
        _log = log;
        Platform = platform;
        Audio = audio;
    }

    public RaylibPlatform Platform { get; }
    public RaylibAudio Audio { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Milliseconds from the start of the process to the first frame on screen.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    // When the window system had the window open; the first frame's log line says how the wait divides.
    private long _openedAt;

    /// <summary>Opens the window and the sound device and loads the fonts.</summary>
    /// <param name="remembered">Where the window stood last time; it then opens there, at that size, instead of the options' size.</param>
    public static RaylibWindow Open(WindowOptions options, ILog log, WindowPlacement? remembered = null)
    {
        // raylib narrates every load; only its errors are worth a player's console.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        if (DisplayProbe.WhyNoDisplay(out var knock) is string noDisplay) throw new WindowUnavailableException($"Could not open the window: {noDisplay}.");
        using (knock) return OpenWindow(options, log, remembered);
    }

    private static RaylibWindow OpenWindow(WindowOptions options, ILog log, WindowPlacement? remembered)
    {
        // Hidden until it has its final size and place, so it never flashes at a size the screen cannot hold.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RaylibFonts.Prepared fonts;
        Task<IReadOnlyList<Texture2D>>? icons;
        // Set before the glyph workers start, so no thread of ours runs while it changes (and they never read it).
        using (ComposeTable.SkipWhileWindowOpens())
        {
            // Opening the window is most of the wait for the first frame, and it is the display's work:
            // rasterize the glyphs and paint the icon and the first screen's pictures meanwhile.
            fonts = RaylibFonts.Prepare(options.FontFolder);
            icons = options.PaintIcons is { } paint ? Task.Run(paint) : null;
            if (options.PaintAhead is { } ahead) _ = Task.Run(ahead);
            NativeCrashGuard.Run(() => RL.InitWindow(options.Width, options.Height, options.Title),
                "The game died while opening its window, inside the graphics driver's start-up (a native crash before the first frame). Starting it again usually works; if it keeps happening, try --msaa off or check the OpenGL driver.",
                log.Error);
        }
        long openedAt = Stopwatch.GetTimestamp();
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("Could not open the window: the display refused an OpenGL window.");
        }
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowOptions.MinimumSize, WindowOptions.MinimumSize);
        Place(options, remembered);
        if (icons != null) SetIcons(icons.GetAwaiter().GetResult());
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // The loop paces itself so it can keep listening to the mouse between frames.
        RL.SetTargetFPS(0);
        // Strips and sprites are drawn in either winding; none of them has a back to hide.
        Rlgl.DisableBackfaceCulling();
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(fonts);
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        if (platform.RealFonts.RegularSource == "built-in" || platform.RealFonts.BoldSource == "built-in")
            log.Warning($"Fonts not found in {options.FontFolder}: text uses raylib's built-in font");
        var audio = RaylibAudio.Unopened(log);
        return new RaylibWindow(options, log, platform, audio) { Placement = remembered, _openedAt = openedAt };
    }

    /// <summary>
    /// Sizes and places the hidden window: the remembered placement if there is one and it still
    /// lies on a monitor, else the asked size centred; either way no larger than the monitor.
    /// </summary>
    private static void Place(WindowOptions options, WindowPlacement? asked)
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        var mp = RL.GetMonitorPosition(monitor);
        var (w, h) = WindowPlacement.FitInside(asked?.Width ?? options.Width, asked?.Height ?? options.Height, mw, mh);
        RL.SetWindowSize(w, h);
        if (asked != null && OnAMonitor(asked.X, asked.Y, w))
            RL.SetWindowPosition(asked.X, asked.Y);
        else if (mw > 0 && mh > 0)
            RL.SetWindowPosition((int)mp.X + Math.Max(0, (mw - w) / 2), (int)mp.Y + Math.Max(0, (mh - h) / 2));
        if (asked is { Maximised: true }) RL.MaximizeWindow();
    }

    /// <summary>Whether a window's top edge at (x, y) could be grabbed on some monitor: a monitor unplugged since does not count.</summary>
    private static bool OnAMonitor(int x, int y, int width)
    {
        for (int m = 0; m < RL.GetMonitorCount(); m++)
        {
            var p = RL.GetMonitorPosition(m);
            int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
            bool xs = x + width > p.X + 40 && x < p.X + mw - 40;
            bool ys = y >= p.Y && y < p.Y + mh - 40;
            if (xs && ys) return true;
        }
        return false;
    }

    private static unsafe void SetIcons(IReadOnlyList<Texture2D> icons)
    {
        if (icons.Count == 0) return;
        var images = new RImage[icons.Count];
        var buffers = new IntPtr[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                var t = icons[i];
                buffers[i] = System.Runtime.InteropServices.Marshal.AllocHGlobal(t.Pixels.Length);
                System.Runtime.InteropServices.Marshal.Copy(t.Pixels, 0, buffers[i], t.Pixels.Length);
                images[i] = new RImage
                {
                    Data = (void*)buffers[i],
                    Width = t.width,
                    Height = t.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels, so they can go as soon as it has them.
            fixed (RImage* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var b in buffers)
                if (b != IntPtr.Zero) System.Runtime.InteropServices.Marshal.FreeHGlobal(b);
        }
    }

    /// <summary>
    /// The window's placement as it should be remembered: its last ordinary size and place, and
    /// whether it is maximised. A fullscreen or minimised window keeps what it had before.
    /// </summary>
    public WindowPlacement? Placement { get; private set; }

    private void TrackPlacement()
    {
        if (RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowMinimized()) return;
        bool maximised = RL.IsWindowMaximized();
        if (maximised && Placement != null)
        {
            Placement = Placement with { Maximised = true };
            return;
        }
        var p = RL.GetWindowPosition();
        Placement = new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), maximised);
    }

    /// <summary>F11: fullscreen on the window's monitor, borderless, and back.</summary>
    private void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        _log.Info(RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen" : "Windowed");
    }

    /// <summary>Asks the loop to end as the close button does: the game hears it is quitting, then the loop stops.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs <paramref name="host"/> until the window is closed or the game quits. Returns the process exit code.</summary>
    public int Run(GameHost host)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, nextFrame = 0;
        double fpsWindowStart = 0;
        long fpsWindowFrames = 0;
        bool focused = RL.IsWindowFocused();
        Scene? shownScene = null;
        int result = 0;

        while (true)
        {
            // ---- Update half ----------------------------------------------------------
            if (RL.WindowShouldClose() || _closeRequested)
            {
                host.Quit();
                break;
            }
            if (host.Services.App.QuitRequested)
            {
                // The game asked to quit: its components still hear it, as when the window closes.
                host.Quit();
                break;
            }
            bool nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.SetFocus(focused);
            }

            double now = clock.Elapsed.TotalSeconds;
            float dt = FramesDrawn == 0 ? 1f / Math.Max(1, host.TargetFrameRate) : (float)Math.Min(MaxDeltaTime, now - last);
            last = now;
            if (_input.TakeFullscreenToggle()) ToggleFullscreen();
            TrackPlacement();
            var snapshot = _input.Take(Platform.ScreenSize);
            host.Frame(dt, snapshot);
            Audio.Update(host.Audio.Voices);
            if (host.Services.App.QuitRequested) continue;

            // ---- Draw half ------------------------------------------------------------
            Texture2D? shot = null;
            bool shotDue = _options.ScreenshotPath != null && _options.After is float after && host.Time.time >= after;
            RL.BeginDrawing();
            Platform.DrawToWindow(host.DrawList);
            if (_options.ShowFps) RL.DrawFPS(8, 8);
            if (shotDue) shot = Platform.CaptureWindow();
            RL.EndDrawing();
            _input.Sample();
            LatchClose();
            Platform.EndFrame();
            FramesDrawn++;
            fpsWindowFrames++;
            if (FramesDrawn == 1)
            {
                FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                double opened = FirstFrameMilliseconds - Stopwatch.GetElapsedTime(_openedAt).TotalMilliseconds;
                _log.Info($"First frame drawn {FirstFrameMilliseconds:0} ms after start (the window was open at {opened:0} ms)");
                // The sound device takes a while to answer, and the first frame needs no sound.
                Audio.OpenDevice();
            }

            if (!ReferenceEquals(shownScene, host.Scenes.ActiveScene) && host.Scenes.ActiveScene is Scene scene)
            {
                // Testers and scripts driving the window wait for this line rather than guessing a delay.
                shownScene = scene;
                _log.Info($"Scene {scene.Name} shown");
            }

            if (shot != null)
            {
                if (!WriteScreenshot(shot, _options.ScreenshotPath!)) result = 1;
                RequestClose();
            }
            else if (_options.ScreenshotPath == null && _options.After is float quitAfter && host.Time.time >= quitAfter)
            {
                RequestClose();
            }

            now = clock.Elapsed.TotalSeconds;
            if (_options.ShowFps && now - fpsWindowStart >= 5)
            {
                _log.Info($"{fpsWindowFrames / (now - fpsWindowStart):0.0} fps");
                fpsWindowStart = now;
                fpsWindowFrames = 0;
            }
            nextFrame = Pace(_options.FrameRateOverride ?? Platform.TargetFrameRate, nextFrame, clock);
        }
        return result;
    }

    /// <summary>Waits for the next frame's time, polling the mouse meanwhile; returns the following deadline.</summary>
    private double Pace(int fps, double deadline, Stopwatch clock)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (fps <= 0 || (_options.VSync && fps >= RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()))) return now;
        double period = 1.0 / fps;
        deadline += period;
        // Fallen more than a frame behind: start counting again from now rather than racing to catch up.
        if (deadline < now - period) deadline = now;
        while (true)
        {
            double remaining = deadline - clock.Elapsed.TotalSeconds;
            if (remaining <= 0) break;
            if (remaining > 0.002) Thread.Sleep(1);
            else Thread.Yield();
            RL.PollInputEvents();
            _input.Sample();
            LatchClose();
        }
        return deadline;
    }

    /// <summary>
    /// raylib answers WindowShouldClose from the last poll only and clears the request at every
    /// poll, so a close that arrives in any poll but the last before the check would be lost:
    /// keep it the moment a poll sees it.
    /// </summary>
    private void LatchClose()
    {
        if (RL.WindowShouldClose()) _closeRequested = true;
    }

    private bool WriteScreenshot(Texture2D shot, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Only a new file or a file's replacement: the final rename would put the picture in
            // place of a device, a folder's link or anything else that stands at the path.
            if (DataFiles.WhyNotReplaceable(full) is string why) throw new IOException(why);
            AtomicFile.WriteAllBytes(full, Png.Encode(shot));
            _log.Info($"Screenshot {shot.width}x{shot.height} written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        Platform.Dispose();
        RL.CloseWindow();
    }
}
