using Dotweave.Engine.Raylib;

namespace Dotweave.Hosting;

/// <summary>The game in its window: services, the host on the raylib platform, the scenes, the loop.</summary>
public static class WindowGame
{
    /// <summary>Exit code when the window could not be opened.</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>Exit code when the game cannot start with what it was given (a data folder it cannot use).</summary>
    public const int CannotStartExitCode = 2;

    /// <param name="sizeAsked">The player asked for a size: it wins over the one remembered from last time.</param>
    public static int Run(GameOptions options, WindowOptions window, bool sizeAsked = false)
    {
        EngineServices services;
        try
        {
            services = GameServices.Create(options);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{e.Message} Choose another folder with --data-dir.");
            return CannotStartExitCode;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            Console.Error.WriteLine($"The game could not start: {e.Message}");
            return CannotStartExitCode;
        }
        var log = services.Log;
        var remembered = sizeAsked ? null : WindowPlacementStore.Read(services.Prefs);
        RaylibWindow win;
        try
        {
            win = RaylibWindow.Open(window, log, remembered);
        }
        catch (WindowUnavailableException e)
        {
            log.Error(e.Message);
            return NoWindowExitCode;
        }
        using (win)
        using (new QuitSignals(win.RequestClose, log))
        {
            var host = new GameHost(win.Platform, services);
            GameScenes.Register(host.Scenes, options);
            host.Scenes.LoadScene(GameScenes.LoadingIndex);
            int code;
            try
            {
                code = win.Run(host);
            }
            finally
            {
                if (win.Placement is { } placement) WindowPlacementStore.Write(services.Prefs, placement);
                host.Shutdown();
            }
            return code;
        }
    }
}
