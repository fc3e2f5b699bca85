namespace Dotweave.Scenes;

/// <summary>What the parts of the game scene share while it is being built.</summary>
public sealed class GameSceneContext
{
    public GameSceneContext(Scene scene, GameOptions options)
    {
        Scene = scene;
        Options = options;
    }

    public Scene Scene { get; }
    public GameOptions Options { get; }
    public GameSettings Settings => Scene.Host.Services.Get<GameSettings>();

    /// <summary>The world camera that shows the board.</summary>
    public Camera MainCamera { get; set; } = null!;

    /// <summary>The screen UI: panels, popups and overlays live under it.</summary>
    public Canvas Canvas { get; set; } = null!;

    /// <summary>Root of the scene's manager objects.</summary>
    public SceneObject Managers { get; set; } = null!;

    /// <summary>The container of the ordinary popups (made by the screens); rewards and media put their popups in it.</summary>
    public SceneObject? PopupsRoot { get; set; }

    /// <summary>
    /// Objects one part of the scene code makes and another part wires, by the field name the
    /// game gives them ("dailyPopup", "capturePopup", "captureEffect", ...).
    /// </summary>
    public Dictionary<string, SceneObject> Objects { get; } = new();
}
