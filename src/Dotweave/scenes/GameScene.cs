namespace Dotweave.Scenes;

/// <summary>
/// Builds the game scene in code. Each subsystem builds its own objects in its own file
/// (GameScene.Board.cs, GameScene.Flow.cs, ...); this file only fixes the order.
/// </summary>
public static partial class GameScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        scene.Layers = Layers.Scene;
        var ctx = new GameSceneContext(scene, options);
        BuildCamera(ctx);
        BuildCanvas(ctx);
        ctx.Managers = new SceneObject("Managers", scene);
        BuildMedia(ctx);
        BuildBoard(ctx);
        BuildFlow(ctx);
        BuildScreens(ctx);
        BuildRewards(ctx);
        BuildMediaPopups(ctx);
        BuildAds(ctx);
        WireScreens(ctx);
    }

    private static void BuildCamera(GameSceneContext ctx)
    {
        var obj = new SceneObject("Main Camera", ctx.Scene) { Tag = Camera.MainCameraTag };
        obj.Transform.localPosition = new Vec3(0, 0, -10);
        ctx.MainCamera = obj.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 8f;
            c.backgroundColor = Color.FromHex(0x10131C);
        });
    }

    private static void BuildCanvas(GameSceneContext ctx)
    {
        var obj = new SceneObject("Canvas", ctx.Scene, ui: true);
        ctx.Canvas = obj.AddComponent<Canvas>();
    }

    /// <summary>Audio, background pictures, camera shake and the capture camera (media/).</summary>
    static partial void BuildMedia(GameSceneContext ctx);
    /// <summary>The board controller, builder, hint system and the node, line and head templates (board/).</summary>
    static partial void BuildBoard(GameSceneContext ctx);
    /// <summary>GameManager, GameController, LevelManager (with the catalogue), GameDataManager (flow/).</summary>
    static partial void BuildFlow(GameSceneContext ctx);
    /// <summary>Panels, the popups container and the screens' own popups (screens/).</summary>
    static partial void BuildScreens(GameSceneContext ctx);
    /// <summary>The daily gift manager, the daily popup and the double reward popup, under the popups container (rewards/).</summary>
    static partial void BuildRewards(GameSceneContext ctx);
    /// <summary>The screenshot popup, under the popups container (media/).</summary>
    static partial void BuildMediaPopups(GameSceneContext ctx);
    /// <summary>Ads manager, remote configuration and analytics bridge (ads/).</summary>
    static partial void BuildAds(GameSceneContext ctx);
    /// <summary>The UIManager and its references to every panel and popup, once all exist (screens/).</summary>
    static partial void WireScreens(GameSceneContext ctx);
}
