namespace Dotweave.Scenes;

/// <summary>
/// Builds the game scene in code. Each subsystem builds its own objects in its own file
/// (GameScene.Board.cs, GameScene.Flow.cs, ...); this file only fixes the order.
/// </summary>
public static partial class GameScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var ctx = new GameSceneContext(scene, options);
        BuildCamera(ctx);
        BuildCanvas(ctx);
        ctx.Managers = new SceneObject("Managers", scene);
        BuildMedia(ctx);
        BuildBoard(ctx);
        BuildFlow(ctx);
        BuildRewards(ctx);
        BuildAds(ctx);
        BuildScreens(ctx);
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

    static partial void BuildMedia(GameSceneContext ctx);
    static partial void BuildBoard(GameSceneContext ctx);
    static partial void BuildFlow(GameSceneContext ctx);
    static partial void BuildRewards(GameSceneContext ctx);
    static partial void BuildAds(GameSceneContext ctx);
    static partial void BuildScreens(GameSceneContext ctx);
}
