using Dotweave.Engine.Raylib;

namespace Dotweave.Hosting;

/// <summary>Keeps the window's size, place and maximised state in the preferences between runs.</summary>
public static class WindowPlacementStore
{
    private const string X = "window.x", Y = "window.y", Width = "window.width", Height = "window.height", Maximised = "window.maximised";

    public static WindowPlacement? Read(IPreferences prefs)
    {
        if (!prefs.HasKey(Width) || !prefs.HasKey(Height)) return null;
        int w = prefs.GetInt(Width), h = prefs.GetInt(Height);
        // A hand-edited or damaged store must not open a window nobody can see.
        if (w < WindowOptions.MinimumSize || h < WindowOptions.MinimumSize || w > 16384 || h > 16384) return null;
        return new WindowPlacement(prefs.GetInt(X), prefs.GetInt(Y), w, h, prefs.GetInt(Maximised) != 0);
    }

    public static void Write(IPreferences prefs, WindowPlacement p)
    {
        prefs.SetInt(X, p.X);
        prefs.SetInt(Y, p.Y);
        prefs.SetInt(Width, p.Width);
        prefs.SetInt(Height, p.Height);
        prefs.SetInt(Maximised, p.Maximised ? 1 : 0);
        prefs.Save();
    }
}
