using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Dotweave.Scenes;

/// <summary>
/// What the game scene can make before it exists: every picture painted by code and every sound.
/// It runs on a worker thread while the loading scene shows, so the switch to the game scene
/// does not freeze the window. The caches it fills are all safe to fill from another thread.
/// </summary>
public static class GamePreload
{
    public static void Run()
    {
        // Sounds take longest; paint the pictures beside them.
        Parallel.Invoke(
            () => _ = GameClips.Clips,
            () => _ = BackgroundPictures.Sprites,
            () => TouchSprites(typeof(ScreenIcons)),
            () => TouchSprites(typeof(Pictures)),
            () => TouchSprites(typeof(BoardPictures)));
    }

    /// <summary>Reads every static sprite property of a picture class, which paints and caches it.</summary>
    private static void TouchSprites([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type pictures)
    {
        foreach (var p in pictures.GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (p.PropertyType == typeof(Sprite)) p.GetValue(null);
    }
}
