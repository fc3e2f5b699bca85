namespace Dotweave.Engine.Services;

/// <summary>The desktop systems the game is built for, each with its own place for an app's data.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
